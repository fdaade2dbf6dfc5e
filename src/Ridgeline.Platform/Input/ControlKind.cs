namespace Ridgeline.Platform.Input;

/// <summary>A button is on or off; an axis has a value in -1..1 (mouse axes are unbounded).</summary>
public enum ControlKind { Button, Axis }
