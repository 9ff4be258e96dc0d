using System.Numerics;

namespace Wobbleton.Engine.Navigation;

/// <summary>A point found on the walkable grid: world position on the floor and its distance (metres) from the point asked about.</summary>
public readonly record struct NavMeshHit(Vector3 Position, float Distance);
