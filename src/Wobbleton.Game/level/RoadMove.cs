using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Level;

/// <summary>
/// An endless road of three pieces laid 120 apart with their up axes along world −Z: every frame each moves one
/// unit along its own up axis, and a piece that reaches z = −150 is placed 120 ahead of the piece in front of it.
/// </summary>
public class RoadMove : Component
{
    public const int roadLength = 120;
    public const float RecycleZ = -150f;

    public Transform? transfromRoad1;
    public Transform? transfromRoad2;
    public Transform? transfromRoad3;

    protected override void Update() => Step();

    /// <summary>One frame of road movement.</summary>
    public void Step()
    {
        if (transfromRoad1 == null || transfromRoad2 == null || transfromRoad3 == null) return;
        MoveAlongUp(transfromRoad1);
        MoveAlongUp(transfromRoad2);
        MoveAlongUp(transfromRoad3);
        Recycle(transfromRoad1, transfromRoad3);
        Recycle(transfromRoad2, transfromRoad1);
        Recycle(transfromRoad3, transfromRoad2);
    }

    static void MoveAlongUp(Transform piece) => piece.Position += piece.Up;

    static void Recycle(Transform piece, Transform ahead)
    {
        if (piece.Position.Z <= RecycleZ) piece.Position = ahead.Position + new Vector3(0, 0, roadLength);
    }
}
