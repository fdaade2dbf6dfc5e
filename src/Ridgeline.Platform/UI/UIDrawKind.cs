/*
 * Tells which group of a UIDrawItem's fields applies: image or text.
 */
namespace Ridgeline.Platform.UI;

public enum UIDrawKind { Image, Text }
