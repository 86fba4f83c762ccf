namespace Korvane.Game.store;

/// <summary>One item of a deal: a catalogue pack and how many.</summary>
public sealed record DealContentInfo(string PackId, int Quantity);
