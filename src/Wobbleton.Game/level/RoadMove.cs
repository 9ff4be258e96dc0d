using System.Numerics;
using Wobbleton.Engine.Core;

namespace Wobbleton.Game.Level;

/// <summary>
/// An endless road of three pieces laid 120 apart with their up axes along world −Z: each moves along its own up
/// axis at <see cref="speed"/> metres per second of game time, and a piece that reaches z = −150 is placed 120
/// ahead of the piece in front of it. Moving pieces carry whoever stands on them.
/// </summary>
public class RoadMove : Component
{
    public const int roadLength = 120;
    public const float RecycleZ = -150f;

    /// <summary>One unit a frame at 60 frames per second, as a speed that does not follow the display's frame rate;
    /// a course sets its own.</summary>
    public const float DefaultSpeed = 60f;

    /// <summary>Metres per second of game time along the pieces' up axes.</summary>
    public float speed = DefaultSpeed;

    public Transform? transfromRoad1;
    public Transform? transfromRoad2;
    public Transform? transfromRoad3;

    protected override void Update() => Step(Engine.Timing.Time.DeltaTime);

    /// <summary>One frame of road movement, <paramref name="dt"/> seconds long.</summary>
    public void Step(float dt)
    {
        if (transfromRoad1 == null || transfromRoad2 == null || transfromRoad3 == null) return;
        float distance = speed * dt;
        MoveAlongUp(transfromRoad1, distance);
        MoveAlongUp(transfromRoad2, distance);
        MoveAlongUp(transfromRoad3, distance);
        Recycle(transfromRoad1, transfromRoad3);
        Recycle(transfromRoad2, transfromRoad1);
        Recycle(transfromRoad3, transfromRoad2);
    }

    static void MoveAlongUp(Transform piece, float distance) => piece.Position += piece.Up * distance;

    static void Recycle(Transform piece, Transform ahead)
    {
        if (piece.Position.Z <= RecycleZ) piece.Position = ahead.Position + new Vector3(0, 0, roadLength);
    }
}
