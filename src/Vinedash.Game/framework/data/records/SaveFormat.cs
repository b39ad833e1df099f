namespace Lodestar;

/// <summary>
/// The numbered format of the profile records. Every record is written with the format it is in
/// (<see cref="IProfileData.saveFormat"/>) and the version of the game that wrote it (<see cref="IProfileData.savedBy"/>).
/// A change that an older game would misread (a member whose meaning or kind changes, a value moved elsewhere) raises
/// <see cref="Current"/>; adding a member does not, since readers ignore members they do not know. A record in a format
/// above <see cref="Current"/> was written by a newer game: this one neither reads nor writes the profile then.
/// </summary>
public static class SaveFormat
{
    /// <summary>The newest format this game reads and the one it writes. Records from before formats were numbered
    /// carry none and read as this first format.</summary>
    public const int Current = 1;
}
