namespace Ridgeline.Platform.UI;

/// <summary>How an image shows a fill below 1: from the left, from the bottom, or clockwise from the top.</summary>
public enum FillMode { Horizontal, Vertical, Radial }
