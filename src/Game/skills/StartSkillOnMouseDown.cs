using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the skill button: a tap fires the skill.</summary>
public sealed class StartSkillOnMouseDown : Component
{
    public SkillMainSetup? SkillMainSetupComp;

    public override void OnPointerDown(PointerEvent e)
    {
        App.Log.Info("Hit");
        SkillMainSetupComp?.MainStart();
    }
}
