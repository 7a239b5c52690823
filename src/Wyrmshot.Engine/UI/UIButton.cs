using System.Reflection;

namespace Wyrmshot.Engine;

/// <summary>
/// One press binding of a retained button: the named public parameterless operation of the named component
/// type on the target object. Scene files give it as {"target": {"ref": "Path"}, "component": "Type", "method": "name"}.
/// </summary>
public sealed class UIBinding
{
    public GameObject? target;
    public string component = "";
    public string method = "";

    public UIBinding() { }
    public UIBinding(GameObject? target, string component, string method) { this.target = target; this.component = component; this.method = method; }
    public override string ToString() => $"{target?.name ?? "(none)"}.{component}.{method}";
}

/// <summary>
/// A retained button: drawn every frame at a place given as fractions of the screen (x, y, width, height from the
/// top-left) and pressed like an immediate-mode button (release after a press inside). A press calls every bound
/// operation in order. A disabled component or an inactive object neither draws nor acts; a button that is not
/// <see cref="interactable"/> is drawn dimmed and ignores presses. It draws at GUI depth 10, so immediate-mode
/// screens (depth 0) lie above it and see a click first.
/// </summary>
public class UIButton : GameBehaviour
{
    public const int Depth = 10;

    public Rect anchor = new(0.4f, 0.45f, 0.2f, 0.1f);
    /// <summary>The button's picture, stretched over its rectangle (none: the skin's button look).</summary>
    public Texture2D? image;
    public string text = "";
    /// <summary>Skin whose button style draws the button (none: the current skin).</summary>
    public GUISkin? skin;
    public bool interactable = true;
    public UIBinding[] onClick = Array.Empty<UIBinding>();

    UIBinding[]? _resolvedFor;
    Resolved[] _resolved = Array.Empty<Resolved>();
    GUIStyle? _textOnlySource, _textOnly;

    struct Resolved
    {
        public bool Done;
        public Component? Component;
        public MethodInfo? Method;
    }

    /// <summary>The button's rectangle in pixels on the current screen.</summary>
    public Rect PixelRect => new(anchor.x * Screen.width, anchor.y * Screen.height, anchor.width * Screen.width, anchor.height * Screen.height);

    protected internal override void OnGUI()
    {
        GUI.depth = Depth;
        var r = PixelRect;
        var style = (skin ?? GUI.skin).button;
        GUI.enabled = interactable;
        bool pressed;
        if (image != null)
        {
            var e = Event.current;
            bool hover = interactable && e.type == EventType.Repaint && r.Normalized.Contains(e.mousePosition);
            var tint = interactable ? (hover ? Color.White : new Color(0.9f, 0.9f, 0.9f, 1f)) : new Color(0.6f, 0.6f, 0.6f, 0.6f);
            GUI.color = tint;
            GUI.DrawTexture(r, image);
            GUI.color = Color.White;
            pressed = GUI.Button(r, text, TextOnly(style));
        }
        else pressed = GUI.Button(r, text, style);
        GUI.enabled = true;
        if (pressed && interactable) Press();
    }

    /// <summary>Runs the bound operations as a press does (targets that are gone are skipped).</summary>
    public void Press()
    {
        var bindings = onClick ?? Array.Empty<UIBinding>();
        if (!ReferenceEquals(_resolvedFor, bindings) || _resolved.Length != bindings.Length)
        {
            _resolvedFor = bindings;
            _resolved = new Resolved[bindings.Length];
        }
        for (int i = 0; i < bindings.Length; i++)
        {
            var b = bindings[i];
            if (b == null) continue;
            ref var res = ref _resolved[i];
            if (!res.Done) res = Resolve(b);
            if (res.Method == null || !res.Component.Exists()) continue;
            try { res.Method.Invoke(res.Component, null); }
            catch (TargetInvocationException e) { Log.Error($"button \"{name}\": {b} failed: {(e.InnerException ?? e).Message}"); }
        }
    }

    Resolved Resolve(UIBinding b)
    {
        var res = new Resolved { Done = true };
        if (!b.target.Exists()) { Log.WarnOnce($"uibutton:{name}:{b}", $"button \"{name}\" is bound to an object that does not exist ({b})"); return res; }
        var comp = b.target.GetComponent(b.component);
        if (comp == null) { Log.WarnOnce($"uibutton:{name}:{b}", $"button \"{name}\": object \"{b.target.name}\" has no {b.component}"); return res; }
        var m = comp.GetType().GetMethod(b.method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m == null) { Log.WarnOnce($"uibutton:{name}:{b}", $"button \"{name}\": {b.component} has no public operation {b.method}()"); return res; }
        res.Component = comp;
        res.Method = m;
        return res;
    }

    GUIStyle TextOnly(GUIStyle style)
    {
        if (ReferenceEquals(_textOnlySource, style) && _textOnly != null) return _textOnly;
        var s = new GUIStyle(style);
        s.normal.background = null; s.hover.background = null; s.active.background = null;
        _textOnlySource = style;
        _textOnly = s;
        return s;
    }
}
