namespace Korvane.Game.frame.ui;

/// <summary>What the connecting overlay waits for.</summary>
internal enum eConnectingWait
{
    Reply,
    DurableQueue,
    Resume,
}
