namespace Korvane.Engine.Text;

/// <summary>The direction classes of the shaper's bidirectional subset.</summary>
internal enum BidiClass : byte
{
    /// <summary>Neutral: spaces, punctuation, symbols, format characters.</summary>
    Neutral,
    Left,
    Right,
    /// <summary>Western or Arabic-Indic digit (and the separators and signs attached to a number).</summary>
    Number,
    /// <summary>Separator that joins two digits (. , : / and the Arabic decimal and thousands signs).</summary>
    NumberSeparator,
    /// <summary>Sign that attaches to an adjacent number (+ - # $ % °, Arabic percent).</summary>
    NumberSign,
}
