using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On "PlayerManager": keeps one listener heard. While play runs the arena's listener (on the local
/// character) is the one; when it disappears with its object, the persistent listener comes back.</summary>
public sealed class ControlAudioListener : Component
{
    public AudioListener? MainAudioListener;
    public AudioListener? SceneAudioListener;

    /// <summary>Makes <paramref name="listener"/> the one heard: enables it, disables the persistent one and
    /// remembers it as the scene's listener.</summary>
    public void HandOverTo(AudioListener listener)
    {
        listener.Enabled = true;
        if (MainAudioListener != null && MainAudioListener != listener) MainAudioListener.Enabled = false;
        SceneAudioListener = listener;
    }

    protected override void Update()
    {
        if (SceneAudioListener == null && MainAudioListener != null && !MainAudioListener.Enabled)
            MainAudioListener.Enabled = true;
    }
}
