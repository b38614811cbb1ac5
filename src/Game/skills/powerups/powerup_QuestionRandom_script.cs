using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The question-box skin on a child of a power-up: it hides what the power-up is. The power-up it sits in wears it when its name ends in
/// two digits from 01 to 10; names made with the time suffix end in the last two digits of a millisecond
/// count, so about one power-up in ten does, and a fixed spot's name ends in "05".
/// </summary>
public sealed class powerup_QuestionRandom_script : Component
{
    public SceneObject? GoodAnimation;
    public SceneObject? BadAnimation;
    /// <summary>The box's own shapes, shown with the skin.</summary>
    public SceneObject? BoxMesh;
    /// <summary>The power-up's own shapes, hidden under the skin.</summary>
    public SceneObject? HiddenMesh;

    protected override void Start()
    {
        var name = GetComponentInParent<powerup_onCollision>()?.Name ?? "";
        int number;
        try
        {
            number = int.Parse(name.Length >= 2 ? name[^2..] : name, NumberStyles.None, CultureInfo.InvariantCulture);
        }
        catch (FormatException error)
        {
            App.Log.Info("powerup_QuestionRandom_script. Seems powerup ID wasn't generated and dont have two digits at the end. Not critical, but question box will not be generated. " + error.Message);
            return;
        }
        if (number == 0 || number > 10) return;
        GoodAnimation?.SetActive(true);
        BadAnimation?.SetActive(true);
        BoxMesh?.SetActive(true);
        HiddenMesh?.SetActive(false);
    }
}
