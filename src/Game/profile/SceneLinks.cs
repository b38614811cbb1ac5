using System.Reflection;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The profile store's few reaches into the scene, made by object, component and member name as
/// the scenes wire them: the message box and the registration panel; and the text of a label.</summary>
internal static class SceneLinks
{
    /// <summary><c>ShowMsgFunc(text, seconds)</c> of the "ShowMsg" on the <c>ShowMsgObj</c> of the
    /// "PlayerInterfaceManager" on "PlayerManager"; 0 seconds means the box's default.</summary>
    public static void ShowMessage(App app, string text, float seconds)
    {
        var manager = app.Find("PlayerManager")?.GetComponent("PlayerInterfaceManager");
        var box = LinkedObject(manager, "ShowMsgObj")?.GetComponent("ShowMsg");
        if (box == null || !MethodCalls.TryInvoke(box, "ShowMsgFunc", [text, seconds], app.Log))
            app.Log.Warn("No message box to show: " + text);
    }

    /// <summary>Activates <c>MenuFirstStartInput</c> of the "MainMenuScript" on "MainMenu_Canvas".</summary>
    public static void ShowRegistrationPanel(App app)
    {
        var panel = MenuPanel(app, "MenuFirstStartInput");
        if (panel == null) app.Log.Warn("No registration panel to show");
        else panel.SetActive(true);
    }

    /// <summary>A panel linked in a field of the "MainMenuScript" on "MainMenu_Canvas" (null when the menu or the
    /// link is missing).</summary>
    public static SceneObject? MenuPanel(App app, string field) =>
        LinkedObject(app.Find("MainMenu_Canvas")?.GetComponent("MainMenuScript"), field);

    /// <summary>Sets the text of the label on <paramref name="obj"/>; false when it has none.</summary>
    public static bool SetText(SceneObject obj, string text)
    {
        if (obj.GetComponent<UiLabel>() is not { } label) return false;
        label.Text = text;
        return true;
    }

    private static SceneObject? LinkedObject(Component? owner, string field) =>
        owner?.GetType().GetField(field, BindingFlags.Instance | BindingFlags.Public)?.GetValue(owner) as SceneObject;
}
