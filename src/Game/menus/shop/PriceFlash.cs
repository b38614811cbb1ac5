using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The red price of a line the coins do not cover: red until the line's zoom is done or the longest
/// flash time has passed (the first test in the frame of the tap), then its own colour again.</summary>
public static class PriceFlash
{
    public static readonly Color Red = new(1f, 0.2f, 0.2f);

    public static IEnumerator Run(App app, UiLabel? price, ZoomMenuScript? zoom, float longest)
    {
        if (price == null) yield break;
        var own = price.Color;
        price.Color = Red;
        float timer = 0;
        while (true)
        {
            timer += app.Time.UnscaledDeltaTime;
            if ((zoom != null && zoom.ZoomDone) || timer >= longest) break;
            yield return Wait.EndOfFrame;
        }
        price.Color = own;
    }
}
