using Kelvane.Engine;

namespace Kelvane.DeviceSdk.Screen;

/// <summary>
/// Where the stand-in's overlays sit on a screen of <see cref="Width"/> x <see cref="Height"/> pixels, in screen
/// pixels from the bottom left (as the engine's overlay pass and pointer positions use them).
/// </summary>
public readonly record struct OverlayLayout(int Width, int Height, int BannerWidth, int BannerHeight, bool Notch)
{
    /// <summary>The strip a notched phone keeps free at the bottom (the home indicator).</summary>
    public const int NotchBottomInset = 34;

    public const int NotchHeight = 30;

    private float Unit => Math.Max(1f, Math.Min(Width, Height) / 360f);

    private float BottomInset => Notch ? NotchBottomInset : 0f;

    /// <summary>The banner: centred at the bottom edge, above the home-indicator strip on a notched screen.</summary>
    public Rect Banner => new((Width - Math.Min(BannerWidth, Width)) / 2f, BottomInset, Math.Min(BannerWidth, Width),
        Math.Min(BannerHeight, Height));

    /// <summary>The native ad: the banner's size, at the top edge below the notch.</summary>
    public Rect Native => new(Banner.X, Height - (Notch ? NotchHeight : 0) - Banner.Height, Banner.Width, Banner.Height);

    /// <summary>The notch cut-out at the top centre; empty without a notch.</summary>
    public Rect NotchCutout => Notch ? new Rect(Width * 0.3f, Height - NotchHeight, Width * 0.4f, NotchHeight) : default;

    public Rect FullScreen => new(0, 0, Width, Height);

    /// <summary>The full-screen ad's close button: a square in the top right corner, below the notch.</summary>
    public Rect CloseButton
    {
        get
        {
            var size = 36 * Unit;
            var margin = 12 * Unit;
            return new Rect(Width - margin - size, Height - (Notch ? NotchHeight : 0) - margin - size, size, size);
        }
    }

    /// <summary>The countdown bar along the top of the full-screen ad, left of the close button.</summary>
    public Rect CountdownBar
    {
        get
        {
            var close = CloseButton;
            var margin = 12 * Unit;
            return new Rect(margin, close.Y + close.Height / 2 - 3 * Unit, close.X - 2 * margin, 6 * Unit);
        }
    }

    /// <summary>The countdown's seconds, drawn as digits left of the close button.</summary>
    public Rect CountdownDigits
    {
        get
        {
            var close = CloseButton;
            return new Rect(close.X - 12 * Unit - 40 * Unit, close.Y - 28 * Unit, 40 * Unit, 20 * Unit);
        }
    }

    /// <summary>The alert box in the middle of the screen.</summary>
    public Rect Alert
    {
        get
        {
            var width = Width * 0.8f;
            var height = Math.Min(Height * 0.6f, 160 * Unit);
            return new Rect((Width - width) / 2, (Height - height) / 2, width, height);
        }
    }

    /// <summary>The alert's OK button at the bottom of its box.</summary>
    public Rect AlertButton
    {
        get
        {
            var box = Alert;
            var width = Math.Min(box.Width * 0.5f, 120 * Unit);
            var height = 36 * Unit;
            return new Rect(box.X + (box.Width - width) / 2, box.Y + 12 * Unit, width, height);
        }
    }

    /// <summary>The toast: a strip above the banner's place.</summary>
    public Rect Toast
    {
        get
        {
            var width = Width * 0.8f;
            var height = 32 * Unit;
            return new Rect((Width - width) / 2, BottomInset + BannerHeight + 24 * Unit, width, height);
        }
    }

    /// <summary>The loading view: a square in the middle of the screen.</summary>
    public Rect Loading
    {
        get
        {
            var size = 64 * Unit;
            return new Rect((Width - size) / 2, (Height - size) / 2, size, size);
        }
    }
}
