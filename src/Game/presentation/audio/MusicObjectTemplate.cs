using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Builds "MusicObject": the music component with its three looping sources (0 menu, 1 arena,
/// 2 start-up) and the clip list whose index k picks arena track k. Belongs under "PlayerManager", so the
/// music goes on across scene loads.</summary>
public static class MusicObjectTemplate
{
    public const string ObjectName = "MusicObject";

    /// <summary>Normal volumes of the three sources; fades raise a source back to this.</summary>
    public static readonly float[] SourceVolumes = [0.6f, 0.5f, 0.6f];

    public static MusicScript Create(App app, Transform? parent = null)
    {
        var bank = SoundBank.Of(app);
        var obj = app.CreateObject(ObjectName, parent);
        string[] clips = [SoundNames.MusicMenu, SoundNames.MusicArena1, SoundNames.MusicStartUp];
        var sources = new List<AudioSource>();
        for (int i = 0; i < clips.Length; i++)
        {
            var source = obj.AddComponent<AudioSource>();
            source.Clip = bank[clips[i]];
            source.Loop = true;
            source.Volume = SourceVolumes[i];
            sources.Add(source);
        }
        var music = obj.Add(new MusicScript
        {
            AudioSourceList = sources,
            AudioClipList = bank.List(SoundNames.MusicClipList),
        });
        return music;
    }
}
