using Korvane.Engine.Core;

namespace Korvane.Game.frame.ui;

/// <summary>The game's palette: dark military greens and sand, with a bright accent for actions.</summary>
public static class Theme
{
    public static readonly Color Background = Color.FromBytes(0x1E, 0x26, 0x1C);
    public static readonly Color Panel = Color.FromBytes(0x2E, 0x3A, 0x2B);
    public static readonly Color PanelLight = Color.FromBytes(0x45, 0x55, 0x3F);
    public static readonly Color Sand = Color.FromBytes(0xDE, 0xD6, 0xC7);
    public static readonly Color Accent = Color.FromBytes(0xE8, 0xA3, 0x2C);
    public static readonly Color Action = Color.FromBytes(0x4C, 0x8C, 0x3A);
    public static readonly Color Danger = Color.FromBytes(0xB8, 0x3A, 0x2E);
    public static readonly Color Overlay = new(0f, 0f, 0f, 0.6f);
}
