namespace Soakworks.Game.Shell;

/// <summary>
/// Whether the debug aids are on (the host's --dev). The host registers one in the world's services; without
/// one they are off, so a normal run never reacts to the aids' keys.
/// </summary>
public sealed record DevOptions(bool enabled);
