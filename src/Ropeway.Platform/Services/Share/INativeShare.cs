namespace Ropeway.Platform.Services.Share;

/// <summary>
/// The device's share sheet: one request with an optional line of text and one file, handed to
/// the system, which lets the player choose where it goes. Returns once the sheet is asked for;
/// the player's choice is the system's business.
/// </summary>
public interface INativeShare
{
    /// <param name="text">The line shared with the file; null shares the file alone.</param>
    /// <param name="filePath">An existing file; no MIME type is named, the system guesses it.</param>
    void Share(string? text, string filePath);
}
