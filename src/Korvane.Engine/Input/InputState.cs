using System.Numerics;
using System.Text;

namespace Korvane.Engine.Input;

/// <summary>
/// This frame's input as the host reports it: one pointer (mouse or finger) in screen pixels, the wheel, keys
/// that went down and text typed. Hosts write it before <c>Tick</c>; it is cleared at the end of the frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] m_keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly StringBuilder m_typed = new();

    public Vector2 pointerPosition { get; private set; }
    public bool pointerHeld { get; private set; }
    public bool pointerDown { get; private set; }
    public bool pointerUp { get; private set; }
    public float wheelDelta { get; private set; }

    public void SetPointer(Vector2 position, bool held)
    {
        pointerPosition = position;
        if (held && !pointerHeld)
            pointerDown = true;
        if (!held && pointerHeld)
            pointerUp = true;
        pointerHeld = held;
    }

    public void AddWheel(float delta) => wheelDelta += delta;

    public void PressKey(Key key) => m_keysDown[(int)key] = true;

    public bool GetKeyDown(Key key) => m_keysDown[(int)key];

    public void TypeText(string text) => m_typed.Append(text);

    public void TypeChar(char c) => m_typed.Append(c);

    public int typedLength => m_typed.Length;
    public char TypedChar(int index) => m_typed[index];

    internal void EndFrame()
    {
        pointerDown = false;
        pointerUp = false;
        wheelDelta = 0;
        Array.Clear(m_keysDown);
        m_typed.Clear();
    }
}
