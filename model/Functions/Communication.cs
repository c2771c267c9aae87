namespace Quarn.Model.Functions;

public static class Communication
{
    /// <summary>A chat message that starts with "/" is a command.</summary>
    public static bool IsCommand(string? message) => !string.IsNullOrEmpty(message) && message[0] == '/';

    public static bool IsCommand(ReadOnlySpan<char> message) => !message.IsEmpty && message[0] == '/';
}
