using System.Collections.Concurrent;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Every clip the game plays, synthesized from code when the program starts. The build is
/// deterministic: the same clips, sample for sample, on every run.</summary>
public sealed class SoundBank
{
    /// <summary>Sample rate of the effects.</summary>
    public const int EffectRate = 44100;

    /// <summary>Sample rate of the music; lower, so the long loops build fast.</summary>
    public const int MusicRate = 22050;

    static readonly Lazy<SoundBank> SharedBank = new(Build);

    readonly Dictionary<string, AudioClip> clips;

    SoundBank(IEnumerable<AudioClip> clips) => this.clips = clips.ToDictionary(c => c.Name);

    /// <summary>All recipes of the bank, each with its clip name.</summary>
    public static IReadOnlyList<SoundRecipe> Recipes { get; } =
    [
        .. BombSounds.Recipes(),
        .. CharacterSounds.Recipes(),
        .. InterfaceSounds.Recipes(),
        .. ArenaSounds.Recipes(),
        .. MusicTracks.Recipes(),
    ];

    /// <summary>Builds every clip, in parallel; each recipe has its own seeded noise, so the order of
    /// work does not change the result. Recipes are handed out one at a time, longest (the music) first,
    /// so no worker ends up with several long ones.</summary>
    public static SoundBank Build()
    {
        var order = Enumerable.Range(0, Recipes.Count)
            .OrderByDescending(i => SoundNames.Loops.Contains(Recipes[i].Name)).ToArray();
        var built = new AudioClip[Recipes.Count];
        var partitioner = Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering);
        Parallel.ForEach(partitioner, i => built[i] = Recipes[i].Make(Recipes[i].Name));
        return new SoundBank(built);
    }

    /// <summary>One bank for the whole process, built on first use. Clips never change once made, so every
    /// app of the process may share them.</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>The app's bank: the one the host registered as a service, else <see cref="Shared"/> (then registered).</summary>
    public static SoundBank Of(App app)
    {
        var bank = app.GetService<SoundBank>();
        if (bank == null)
        {
            bank = Shared;
            app.SetService(bank);
        }
        return bank;
    }

    public IReadOnlyCollection<AudioClip> Clips => clips.Values;

    /// <summary>The clip of that name (one of <see cref="SoundNames"/>), or null when the bank has none.</summary>
    public AudioClip? Get(string name) => clips.GetValueOrDefault(name);

    public AudioClip this[string name] => clips.TryGetValue(name, out var clip)
        ? clip
        : throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>Clips for a list of names, in order, ready for a sound component's clip list.</summary>
    public List<AudioClip?> List(IEnumerable<string> names) => [.. names.Select(n => this[n])];

    /// <summary>Writes every clip as "name.wav" into <paramref name="directory"/> (made if missing);
    /// returns the files written.</summary>
    public IReadOnlyList<string> Dump(string directory)
    {
        Directory.CreateDirectory(directory);
        var files = new List<string>();
        foreach (var clip in clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            string path = Path.Combine(directory, clip.Name + ".wav");
            WavWriter.Write(clip, path);
            files.Add(path);
        }
        return files;
    }

    /// <summary>The "--dump-sounds DIR" command of the program: builds the bank, writes every clip to
    /// <paramref name="directory"/> and lists the files on <paramref name="output"/>. Returns the exit code.</summary>
    public static int DumpSounds(string directory, TextWriter output)
    {
        try
        {
            var files = Build().Dump(directory);
            foreach (string file in files) output.WriteLine(file);
            output.WriteLine($"{files.Count} sounds written to {directory}");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"Could not write sounds to {directory}: {e.Message}");
            return 1;
        }
    }
}
