namespace Tilefall.Desktop;

/// <summary>Bad command-line arguments: the message is shown as is and the program exits with code 2.</summary>
sealed class CommandLineException(string message) : Exception(message);
