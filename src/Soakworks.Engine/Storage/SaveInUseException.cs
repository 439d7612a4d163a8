namespace Soakworks.Engine.Storage;

/// <summary>
/// Another running game holds the save folder. The message is one line meant for the player; the host prints
/// it and exits non-zero. Nothing was written when this is thrown.
/// </summary>
public sealed class SaveInUseException : IOException
{
    public SaveInUseException(string dataFolder, Exception? inner = null)
        : base($"The save in {dataFolder} is in use by another running Soakworks; close that one first, or start with --data-dir DIR to use another folder.", inner)
    {
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }
}
