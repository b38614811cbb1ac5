using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Keeps characters, bombs and power-ups on the cell grid: snaps once at start, then whenever the
/// object has stood still for <see cref="WaitTime"/>, and at once when asked.</summary>
public sealed class CenterPositions_script : Component
{
    public bool use_at_startup_only;
    public float WaitTime;
    public Vector3 oldPosition;
    public float TimeToWaitCounter;

    protected override void Start()
    {
        var sync = GetComponent<UpdateToNetwork_script>();
        if (WaitTime == 0 && sync != null) WaitTime = 3 * sync.MoveUpdateTimer;
        oldPosition = Transform.Position;
        CenterPosition();
    }

    protected override void Update()
    {
        if (use_at_startup_only) return;
        var p = Transform.Position;
        if (MathF.Abs(p.X - oldPosition.X) < 0.01f && MathF.Abs(p.Z - oldPosition.Z) < 0.01f)
            TimeToWaitCounter += App.Time.DeltaTime;
        else
            TimeToWaitCounter = 0;
        if (TimeToWaitCounter >= WaitTime) CenterPosition();
        oldPosition = Transform.Position;
    }

    /// <summary>Sets x and z to the nearest whole numbers (halves to even) and keeps y.</summary>
    public void CenterPosition() => Transform.Position = VectorMath.SnapToCell(Transform.Position);
}
