using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Builds the cells of a falling floor when it starts: floor with holes, crates, chests and a wall round it.
/// Floors 60 apart take the two layouts in turn, whose holes never stand over each other, so a straight drop
/// through a hole lands on the floor below instead of falling on through it. Once its chests are gone, its holes
/// are the goal of this phone's player standing on it when the bot brain drives it: the way on to the next floor.
/// </summary>
public sealed class FallingFloorCells : Component, IBotGoalSource
{
    /// <summary>Rows of the two layouts, row 0 at the far side: '_' floor, 'o' a hole, 'B' a crate on the floor,
    /// 'T' a chest on the floor.</summary>
    public static readonly string[][] Layouts =
    [
        [
            "_____T_____",
            "_B_B___B_B_",
            "__o__B__o__",
            "_B___T___B_",
            "___B___B___",
            "T_B__o__B_T",
            "___B___B___",
            "_B___T___B_",
            "__o__B__o__",
            "_B_B___B_B_",
            "_____T_____",
        ],
        [
            "_____T_____",
            "_B_B___B_B_",
            "__B__o__B__",
            "_B___T___B_",
            "___B___B___",
            "T_o__B__o_T",
            "___B___B___",
            "_B___T___B_",
            "__B__o__B__",
            "_B_B___B_B_",
            "_____T_____",
        ],
    ];

    public const int Size = 11;
    public const float FloorSpacing = 60f;

    /// <summary>The layout of a floor at height <paramref name="y"/>.</summary>
    public static string[] LayoutAt(float y)
    {
        int k = (int)MathF.Round(y / FloorSpacing);
        return Layouts[((k % 2) + 2) % 2];
    }

    protected override void Start()
    {
        var rows = LayoutAt(Transform.Position.Y);
        for (int row = 0; row < Size; row++)
        {
            int z = Size - 1 - row;
            for (int x = 0; x < Size; x++)
            {
                char c = rows[row][x];
                if (c != 'o') Cell(SceneryTemplates.Floor, x, 0, z);
                if (c == 'o') _holes.Add(Marker("Hole", x, 1, z));
                if (c == 'B') Cell(SceneryTemplates.Crate, x, 1, z);
                if (c == 'T') _chests.Add(Cell(TargetTemplates.ScoreTarget, x, 1, z));
            }
        }
        for (int i = -1; i <= Size; i++)
        {
            Wall(i, -1);
            Wall(i, Size);
        }
        for (int i = 0; i < Size; i++)
        {
            Wall(-1, i);
            Wall(Size, i);
        }
    }

    private readonly List<SceneObject?> _holes = new(), _chests = new();

    protected override void OnEnable() => BotGoals.Of(App).Register(this);
    protected override void OnDisable() => BotGoals.Of(App).Unregister(this);

    /// <summary>The nearest hole, for this phone's player standing on this floor with no chest of it left.</summary>
    public SceneObject? GoalFor(SceneObject character)
    {
        if (!MatchAuthority.IsLocalCharacter(character)) return null;
        var local = character.Transform.Position - Transform.Position;
        bool onThisFloor = local.Y > 0 && local.Y < 3 && local.X > -1 && local.X < Size && local.Z > -1 && local.Z < Size;
        if (!onThisFloor || BotGoals.Nearest(character, _chests) != null) return null;
        return BotGoals.Nearest(character, _holes);
    }

    private SceneObject Marker(string name, int x, int y, int z)
    {
        var m = App.CreateObject(name, Transform);
        m.Transform.LocalPosition = new Vector3(x, y, z);
        return m;
    }

    private void Wall(int x, int z)
    {
        Cell(SceneryTemplates.OuterWall, x, 1, z);
        Cell(SceneryTemplates.Barrier, x, 2, z);
    }

    private SceneObject Cell(string template, int x, int y, int z)
    {
        var c = App.Instantiate(template, Vector3.Zero, Quaternion.Identity, Transform);
        c.Transform.LocalPosition = new Vector3(x, y, z);
        return c;
    }
}
