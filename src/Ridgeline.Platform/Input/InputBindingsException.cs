namespace Ridgeline.Platform.Input;

/// <summary>A bindings file that cannot be used; the message names the file and line.</summary>
public sealed class InputBindingsException : Exception
{
    public InputBindingsException(string message, Exception? inner = null) : base(message, inner) { }
}
