using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A message zone: when this phone's own character walks in, its text shows as an in-match message.</summary>
public sealed class MsgColliderScript : Component
{
    /// <summary>Localization key of the message.</summary>
    public string TextToLocalize = "";

    public override void OnTriggerEnter(Collider other)
    {
        var controller = other.GetComponentInParent<Controller_Script_2>();
        if (controller == null || !controller.Enabled) return;
        GameMsg.Show(App, App.Localization.Get(TextToLocalize), 0, 3f);
    }
}
