using System.Numerics;

namespace Wyrmshot.Engine;

public enum EventType { Layout, Repaint, MouseDown, MouseUp, MouseDrag, KeyDown, KeyUp, ScrollWheel, Used, Ignore }

/// <summary>The event of the current GUI pass. Positions are pixels from the top-left.</summary>
public sealed class Event
{
    public EventType type;
    public EventType rawType;
    public Vector2 mousePosition;
    public Vector2 delta;
    public int button;
    public KeyCode keyCode;
    public char character;
    /// <summary>The finger for an event that came from a touch (-1 for the mouse).</summary>
    public int fingerId = -1;
    public bool isMouse => rawType is EventType.MouseDown or EventType.MouseUp or EventType.MouseDrag;
    public bool isKey => rawType is EventType.KeyDown or EventType.KeyUp;
    public void Use() { if (type != EventType.Repaint && type != EventType.Layout) type = EventType.Used; }
    public static Event current => World.Current.Gui.CurrentEvent;
}
