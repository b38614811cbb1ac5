using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Builds a character's skill into its template: the skill object two levels below the character (with
/// <see cref="SkillMainSetup"/>, <see cref="SkillRechargeScript"/> and the one skill component), the charge bar
/// above the character and the skill button beside it. The bar and button start hidden; the charge keeper shows
/// them for this phone's own player only.
/// </summary>
public static class SkillSlot
{
    public const string HolderName = "SkillHolder";
    public const string SkillObjectName = "SkillObj";
    public const string BarName = "SkillBar";
    public const string ButtonName = "SkillButton";

    /// <summary>Adds the skill slot to <paramref name="character"/> and returns the skill object, for the caller
    /// to add the character's one skill component (<see cref="ISkill"/>) to. A slot left without one empties its
    /// charge when fired and holds for <paramref name="restartAfter"/> seconds.</summary>
    /// <param name="rechargeTime">Seconds from empty to full.</param>
    /// <param name="restartAfter">Seconds a started skill stays in progress before it charges again.</param>
    /// <param name="buttonPicture">The sprite on the skill button: the character's own skill picture.</param>
    /// <param name="buttonColor">The button's disc behind the picture.</param>
    public static SceneObject Attach(App app, SceneObject character, float rechargeTime, float restartAfter, string buttonPicture, Color buttonColor)
    {
        var holder = app.CreateObject(HolderName, character.Transform);
        var skillObj = app.CreateObject(SkillObjectName, holder.Transform);
        var main = skillObj.Add(new SkillMainSetup { RestartSkillRechargeAfter = restartAfter });
        var charge = skillObj.Add(new SkillRechargeScript { RechargeTime = rechargeTime });
        var done = skillObj.Add(new ParticleSystem { PlayOnAwake = false, Loop = false, Duration = 0.6f, EmissionRate = 40f, StartColor = new Color(1f, 0.9f, 0.3f) });
        charge.RechargeDonePartSyst = done;

        var setup = character.GetComponent<playerSetup_script>();
        // The holder carries the bar's board and the button, so that hiding it hides both.
        var bar = app.CreateObject(BarName, character.Transform);
        bar.SetActive(false);
        var board = app.CreateObject("SkillBarBoard", bar.Transform);
        board.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        board.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        board.Add(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(100, 14), ReceivesPointer = false });
        var sliderObj = app.CreateObject("SkillSlider", board.Transform);
        sliderObj.AddComponent<RectLayout>().Fill();
        var slider = sliderObj.Add(new UiSlider { HandleSize = 0, Interactable = false, MaxValue = 1f });
        var colours = sliderObj.AddComponent<SkillChargeBarColor_script>();
        colours.SliderComp = slider;
        if (setup != null) setup.LinkToSkillSlider = sliderObj;

        var button = app.CreateObject(ButtonName, bar.Transform);
        button.Transform.LocalPosition = new Vector3(0.75f, 1.5f, 0);
        button.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);
        // Presses land only on solid colliders, so the button's sphere is solid, on a layer that meets nothing.
        button.Layer = GameLayers.SkillButton;
        for (int layer = 0; layer < 32; layer++) app.Physics.IgnoreLayerCollision(GameLayers.SkillButton, layer);
        button.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        button.Add(new SphereCollider { Radius = 1f });
        var face = app.CreateObject("SkillButtonFace", button.Transform);
        face.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        face.Add(new Canvas { RenderMode = CanvasRenderMode.WorldSpace, ReferenceResolution = new Vector2(200, 200), ReceivesPointer = false });
        var disc = app.CreateObject("Disc", face.Transform);
        disc.AddComponent<RectLayout>().Fill();
        disc.Add(new UiImage { Shape = ImageShape.Circle, Color = buttonColor, Outline = Color.White, OutlineWidth = 6f });
        var picture = app.CreateObject("Picture", face.Transform);
        picture.AddComponent<RectLayout>().Place(Anchor.Center, Vector2.Zero, new Vector2(130, 130));
        picture.Add(new UiImage { Sprite = buttonPicture, Color = Color.White, PreserveAspect = true });
        var push = app.CreateObject("PushText", face.Transform);
        push.AddComponent<RectLayout>().Place(Anchor.Bottom, new Vector2(0, -70), new Vector2(260, 70));
        push.Add(new UiLabel { Text = "F", FontSize = 60, Outline = new Color(0, 0, 0, 0.8f), OutlineWidth = 4f });
        button.Add(new StartSkillOnMouseDown { SkillMainSetupComp = main });
        button.Add(new SkillButtonPopupToCamera { SliderComp = slider, PushTxtObj = push });
        return skillObj;
    }
}
