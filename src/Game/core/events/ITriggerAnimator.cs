namespace Cellblast.Game;

/// <summary>An animator driven by named triggers, as the animation-start event drives it: the component on
/// the named object that plays its clips implements this.</summary>
public interface ITriggerAnimator
{
    /// <summary>Playback speed, 1 for normal.</summary>
    float Speed { get; set; }

    void SetTrigger(string name);
}
