namespace SketchIsles.Engine;

/// <summary>
/// Shapes a procedural model is made of. Each fills the unit cube centred on its origin:
/// Box 1 x 1 x 1; Cylinder and Cone of diameter 1 and height 1 along y (the cone's tip up); Sphere of diameter 1;
/// Plane 1 x 1 in x and z, facing up.
/// </summary>
public enum PrimitiveType { Box, Cylinder, Cone, Sphere, Plane }
