using System.Numerics;

namespace Wobbleton.Engine.Rendering;

/// <summary>A ray in world space: origin in metres and a unit direction.</summary>
public readonly record struct ScreenRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
