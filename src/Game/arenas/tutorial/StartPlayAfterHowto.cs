using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Presses the play button on the player's behalf after a how-to-play screen: half a second later,
/// everything bound to the button's click runs, exactly as a tap would.</summary>
public sealed class StartPlayAfterHowto : Component
{
    public UiButton? PlayButton;

    public void StartPlayFunc() => StartTask(PressPlay());

    private IEnumerator PressPlay()
    {
        yield return Wait.UnscaledSeconds(0.5f);
        PlayButton?.InvokeClick();
    }
}
