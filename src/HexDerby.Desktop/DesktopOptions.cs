using HexDerby.Desktop.Input;
using HexDerby.Engine.Hosting;

namespace HexDerby.Desktop;

/// <summary>How the desktop window runs; every field has a working default.</summary>
public sealed record DesktopOptions
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int DEFAULT_SCREENSHOT_FRAME = 60;

    public int Width { get; init; } = DEFAULT_WIDTH;
    public int Height { get; init; } = DEFAULT_HEIGHT;
    public string Title { get; init; } = "HexDerby";

    /// <summary>Frames per second at most; 0 leaves the rate to vsync (or unlimited).</summary>
    public int FpsCap { get; init; } = 60;

    public bool Vsync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    /// <summary>4× multisampling for smooth 3D edges.</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Stops after this many frames; null runs until the window closes or a script quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Writes the last frame (frame <see cref="Frames"/>, or frame 60 when unset) to this PNG and exits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Scripted input played over the window's own.</summary>
    public InputScript? Script { get; init; }

    /// <summary>Pixels per inch reported to the game; desktops report none reliably.</summary>
    public float Dpi { get; init; } = 160f;

    /// <summary>Edges of the window kept clear of UI that fits the safe area; none by default.</summary>
    public SafeAreaInsets SafeArea { get; init; }

    /// <summary>Looks for installed fonts through fontconfig; false uses raylib's built-in font (tests of the fallback).</summary>
    public bool UseSystemFonts { get; init; } = true;

    /// <summary>Opens in borderless fullscreen (F11 and Alt+Enter switch it either way).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window file that remembers the window's place, size and fullscreen state; null remembers nothing.</summary>
    public string? WindowFile { get; init; }

    /// <summary>Opens the window where <see cref="WindowFile"/> says; false keeps <see cref="Width"/>×<see cref="Height"/>, centred.</summary>
    public bool RestoreWindow { get; init; } = true;

    /// <summary>
    /// Drops a mesh's CPU-side arrays once they are on the GPU, for a process that opens one window and never reads a
    /// drawn mesh's arrays again (the game); false keeps them, so a later window in the same process can upload the
    /// shared content meshes again.
    /// </summary>
    public bool ReleaseUploadedMeshArrays { get; init; }

    /// <summary>Texts whose characters the fonts load up front (bot names, labels); others are added when first drawn.</summary>
    public IReadOnlyList<string> PreloadTexts { get; init; } = [];

    /// <summary>Throws <see cref="ArgumentException"/> naming the first bad field.</summary>
    public void Validate()
    {
        if (Width < 64 || Height < 64 || Width > 16384 || Height > 16384)
        {
            throw new ArgumentException($"window size {Width}×{Height} must be between 64 and 16384 pixels each way", nameof(Width));
        }
        if (FpsCap < 0)
        {
            throw new ArgumentException($"fps cap {FpsCap} cannot be negative", nameof(FpsCap));
        }
        if (Frames is < 1)
        {
            throw new ArgumentException($"frames {Frames} must be at least 1", nameof(Frames));
        }
        if (Dpi <= 0f || !float.IsFinite(Dpi))
        {
            throw new ArgumentException($"dpi {Dpi} must be a positive number", nameof(Dpi));
        }
        if (ScreenshotPath is not null && !ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException($"screenshot path '{ScreenshotPath}' must end in .png", nameof(ScreenshotPath));
        }
    }
}
