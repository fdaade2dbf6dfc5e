/*
 * Tells a Light whether its range and cone angle apply; Directional is the zero value.
 */
namespace Ridgeline.Platform.Rendering;

public enum LightKind { Directional, Point, Spot }
