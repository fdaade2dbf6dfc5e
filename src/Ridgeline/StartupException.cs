namespace Ridgeline;

/// <summary>Something on the command line or in the content stops the start; the message is for the user.</summary>
sealed class StartupException : Exception
{
    public StartupException(string message) : base(message) { }
}
