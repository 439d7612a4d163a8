namespace Soakworks.Engine.Storage;

/// <summary>
/// The save file cannot be opened as it is (a folder, a dangling link, a pipe, no permission, a newer format) and
/// nothing was changed on disk. The message is one line for people: the path and what is wrong.
/// </summary>
public sealed class SaveUnusableException : Exception
{
    public SaveUnusableException(string message, Exception? inner = null) : base(message, inner) { }
}
