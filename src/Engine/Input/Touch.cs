using System.Numerics;

namespace Cellblast.Engine;

/// <summary>One finger on the screen. Screen positions are pixels from the bottom-left corner, y up.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>A press or release delivered to an object or widget.</summary>
public sealed class PointerEvent
{
    public int PointerId { get; init; }
    public Vector2 Position { get; init; }
    public Vector2 PressPosition { get; init; }

    /// <summary>Where the pointer's ray met the object, for taps on scene objects.</summary>
    public Vector3? WorldPoint { get; init; }

    /// <summary>Set by a receiver to keep the press from reaching objects behind it.</summary>
    public bool Used { get; set; }
}
