namespace Wobbleton.Engine.Rendering;

/// <summary>
/// Built-in shapes a <see cref="MeshRenderer"/> can draw, each filling a box of its renderer's size
/// (metres, in the renderer's local space): box; sphere (an ellipsoid for unequal sizes); capsule along local Y
/// whose ends stay round (diameter from x, total height from y); cylinder along local Y; plane in local XZ facing +Y.
/// <see cref="None"/> draws the renderer's own <see cref="Mesh"/>.
/// </summary>
public enum PrimitiveMesh { None, Box, Sphere, Capsule, Cylinder, Plane }
