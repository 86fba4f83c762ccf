namespace Korvane.Engine.Input;

/// <summary>The keys the game reacts to. <see cref="Back"/> is the device back key (Escape on a desktop).</summary>
public enum Key
{
    Back,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
    Screenshot,
}
