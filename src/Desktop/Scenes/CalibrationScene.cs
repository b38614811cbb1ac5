using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Scenes;

/// <summary>
/// Three flat-coloured cubes in front of a turned camera, nothing else. The render test projects their centres
/// with the engine's camera and checks the window drew each colour there: it catches a mirrored or shifted view.
/// </summary>
public static class CalibrationScene
{
    public const string Name = "calibration";

    public static readonly (string Name, Vector3 Position, Color Color)[] Cubes =
    {
        ("Red", new Vector3(2.5f, 1.2f, 9f), new Color(1f, 0f, 0f)),
        ("Green", new Vector3(-3.5f, -1.5f, 11f), new Color(0f, 1f, 0f)),
        ("Blue", new Vector3(1.5f, -2.2f, 14f), new Color(0f, 0f, 1f)),
    };

    public static readonly Color Background = new(1f, 1f, 1f);

    public static void Register(App app) => app.Scenes.Add(Name, Build);

    public static void Build(App app)
    {
        var camObj = app.CreateObject("Main Camera");
        camObj.Tag = "MainCamera";
        camObj.Transform.Rotation = VectorMath.Euler(8f, 12f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.Background = Background;
        cam.FieldOfView = 50f;

        foreach (var (name, position, color) in Cubes)
        {
            var o = app.CreateObject(name);
            o.Transform.Position = position;
            o.Transform.Rotation = VectorMath.Euler(20f, 35f, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Color = color;
            r.Material = "unlit";
        }
    }
}
