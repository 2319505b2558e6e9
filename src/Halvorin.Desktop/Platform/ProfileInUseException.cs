namespace Halvorin.Desktop.Platform;

/// <summary>Another running copy of the game holds the profile folder.</summary>
public sealed class ProfileInUseException : IOException
{
    public ProfileInUseException(string folder)
        : base($"the profile {folder} is already in use by another running copy of the game; close it or start with --profile DIR")
    {
        Folder = folder;
    }

    public string Folder { get; }
}
