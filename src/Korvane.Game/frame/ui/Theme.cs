using Korvane.Engine.Core;

namespace Korvane.Game.frame.ui;

/// <summary>The game's look in one place: the palette (dark military greens and sand, a bright accent for actions),
/// the font sizes and the spacings that the shared builders (<see cref="Kit"/>) and the screens use.</summary>
public static class Theme
{
    // ---- colours ----
    public static readonly Color Background = Color.FromBytes(0x1E, 0x26, 0x1C);
    public static readonly Color Panel = Color.FromBytes(0x2E, 0x3A, 0x2B);
    public static readonly Color PanelLight = Color.FromBytes(0x45, 0x55, 0x3F);
    public static readonly Color Sand = Color.FromBytes(0xDE, 0xD6, 0xC7);
    public static readonly Color Accent = Color.FromBytes(0xE8, 0xA3, 0x2C);
    public static readonly Color Action = Color.FromBytes(0x4C, 0x8C, 0x3A);
    public static readonly Color Danger = Color.FromBytes(0xB8, 0x3A, 0x2E);
    /// <summary>An error line under a field (brighter than <see cref="Danger"/>, to read on the panel).</summary>
    public static readonly Color ErrorText = Color.FromBytes(0xF0, 0x6A, 0x5A);
    public static readonly Color Overlay = new(0f, 0f, 0f, 0.6f);
    /// <summary>A text field's hint on the start-up and account screens.</summary>
    public static readonly Color Hint = new(0.6f, 0.6f, 0.6f, 1f);

    // ---- font sizes ----
    /// <summary>A screen's title.</summary>
    public const int TitleSize = 64;
    /// <summary>A popup's title.</summary>
    public const int PopupTitleSize = 54;
    /// <summary>A section's heading inside a screen or popup.</summary>
    public const int HeadingSize = 48;
    /// <summary>A button's label.</summary>
    public const int ButtonSize = 44;
    /// <summary>A field's typed text.</summary>
    public const int FieldSize = 44;
    /// <summary>Body text, captions and value lines.</summary>
    public const int BodySize = 40;
    /// <summary>Notes and error lines.</summary>
    public const int SmallSize = 36;
    /// <summary>A big number that a screen is about (a balance).</summary>
    public const int BigValueSize = 72;

    // ---- spacings and shapes (reference pixels of the 1080x1920 canvas) ----
    /// <summary>Between a screen's edge and its card.</summary>
    public const float ScreenMargin = 40;
    /// <summary>Inside a card, between its edge and what it holds.</summary>
    public const float CardPadding = 30;
    /// <summary>Between stacked pieces of one group.</summary>
    public const float Gap = 20;
    public const float CardRadius = 28;
    public const float PopupRadius = 30;
    public const float FieldRadius = 12;
    public const float PopupOutline = 3;
    /// <summary>How far a button stands out (its darker lower edge and its shadow).</summary>
    public const float ButtonDepth = 8;
    /// <summary>How far a card or tab stands out.</summary>
    public const float PanelDepth = 5;
    /// <summary>A popup box's width.</summary>
    public const float PopupWidth = 900;
    /// <summary>What a popup's texts span of its box.</summary>
    public const float PopupInnerWidth = 820;
    /// <summary>One line of text.</summary>
    public const float LineHeight = 60;
    /// <summary>A text field's or a main button's height.</summary>
    public const float FieldHeight = 100;
    /// <summary>A tab strip's height.</summary>
    public const float TabHeight = 100;
    /// <summary>Between a field's edge and its text.</summary>
    public const float FieldInset = 20;
    /// <summary>A progress bar's or a slider's height.</summary>
    public const float BarHeight = 40;
    /// <summary>A slider's handle.</summary>
    public static readonly System.Numerics.Vector2 SliderHandle = new(44, 56);
}
