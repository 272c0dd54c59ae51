using System.Numerics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.UI;

/// <summary>
/// Runs the user interface once per frame in the input phase, right after the pointer is
/// sampled: lays out every canvas, finds what each pointer is over, tracks presses, scrolls
/// views that are dragged, and raises clicks. Game code that runs later in the frame (the input
/// controller's Update) can then ask whether a pointer is over the user interface.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    /// <summary>The pointer id of the mouse in <see cref="IsPointerOverGameObject(int)"/>; fingers use their own ids.</summary>
    public const int MousePointerId = -1;

    readonly Engine _engine;
    readonly List<Canvas> _canvases = [];
    readonly List<Pointer> _pointers = [];
    readonly Stack<Pointer> _sparePointers = new();
    Vector2? _screenSize;
    Graphic? _mouseHit;
    bool _mouseHitValid;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Pixels a pressed pointer must travel before it drags a scroll view instead of clicking.</summary>
    public float dragThreshold = 10f;

    /// <summary>Counts runs; a control's hover and press marks are only good for the frame they were made in.</summary>
    public int Frame { get; private set; }

    /// <summary>Canvases in drawing order: the first is drawn first (lowest), hit tests go from the last.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The screen in pixels: as the shell set it, else the main camera's surface, else the reference phone screen.</summary>
    public Vector2 ScreenSize => _screenSize ?? CameraScreenSize();

    public void SetScreenSize(int width, int height) => _screenSize = new Vector2(Math.Max(1, width), Math.Max(1, height));

    // Before the shell has said how big the screen is, the engine's own camera's surface.
    Vector2 CameraScreenSize()
    {
        var camera = Camera.Camera.MainOf(_engine);
        return camera != null ? new Vector2(Math.Max(1, camera.pixelWidth), Math.Max(1, camera.pixelHeight)) : new Vector2(1080f, 1920f);
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    public void Run(float dt)
    {
        Frame++;
        _mouseHitValid = false;
        Layout();
        var input = _engine.Pointer;
        for (int i = 0; i < _pointers.Count; i++)
            _pointers[i].Seen = false;
        for (int i = 0; i < input.touchCount; i++)
            Track(input.GetTouch(i));
        for (int i = _pointers.Count - 1; i >= 0; i--)
        {
            if (!_pointers[i].Seen)
                DropPointer(i);
        }

        HoverMouse(input);
    }

    /// <summary>Places every element of every canvas for the current screen. The shell may call it again before drawing.</summary>
    public void Layout()
    {
        SortCanvases();
        var screen = ScreenSize;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            canvas.Fit(screen);
            var rect = canvas.Rect;
            var t = canvas.Transform;
            for (int c = 0; c < t.ChildCount; c++)
                LayoutTree(t.GetChild(c), rect, driven: false);
        }
    }

    static void LayoutTree(Transform t, Rect parentRect, bool driven)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf)
            return;
        var rt = obj.GetComponent<RectTransform>();
        var grid = obj.GetComponent<GridLayoutGroup>();
        bool arranges = grid != null && grid.Enabled;
        Rect own = default;
        if (rt != null)
        {
            if (arranges)
                grid!.FitOwner(rt, parentRect);
            rt.Place(parentRect, adoptTransformMoves: !driven);
            own = rt.LocalRect(parentRect);
            if (arranges)
                grid!.Arrange(own);
        }

        for (int i = 0; i < t.ChildCount; i++)
            LayoutTree(t.GetChild(i), own, driven: arranges);

        var scroll = obj.GetComponent<ScrollRect>();
        if (scroll != null && scroll.Enabled)
            scroll.ClampContent();
    }

    // Stable by sorting order, so canvases of equal order keep the order they were switched on in.
    void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    /// <summary>The topmost raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var hit = RaycastTree(canvas.SceneObject, screen);
            if (hit != null)
                return hit;
        }

        return null;
    }

    // Children are drawn after (over) their parent and later siblings over earlier ones, so the
    // walk goes from the last child down and tests the object itself last.
    static Graphic? RaycastTree(SceneObject obj, Vector2 screen)
    {
        if (!obj.ActiveSelf || obj.IsDestroying)
            return null;
        var mask = obj.GetComponent<RectMask2D>();
        if (mask != null && mask.Enabled)
        {
            var maskRect = obj.GetComponent<RectTransform>();
            if (maskRect != null && !maskRect.ContainsScreenPoint(screen))
                return null;
        }

        var t = obj.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(t.GetChild(i).SceneObject, screen);
            if (hit != null)
                return hit;
        }

        var graphic = obj.GetComponent<Graphic>();
        if (graphic == null || !graphic.Enabled || !graphic.raycastTarget)
            return null;
        var rt = graphic.rectTransform;
        return rt != null && rt.ContainsScreenPoint(screen) ? graphic : null;
    }

    public bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    /// <summary>
    /// Whether the pointer is over a user-interface element this frame: a finger by its id (the
    /// mouse, standing in for a finger, is finger 0), or the mouse by <see cref="MousePointerId"/>.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId == MousePointerId)
            return MouseHit() != null;
        foreach (var p in _pointers)
        {
            if (p.Id == pointerId)
                return p.Hit != null;
        }

        return false;
    }

    Graphic? MouseHit()
    {
        if (!_mouseHitValid)
        {
            _mouseHitValid = true;
            var input = _engine.Pointer;
            _mouseHit = input.HasPosition ? Raycast(input.ScreenPosition) : null;
        }

        return _mouseHit;
    }

    void HoverMouse(Input.PointerInput input)
    {
        // On a touch screen there is no hovering; fingers mark what they rest on themselves.
        if (input.touchCount > 0 && !input.MouseIsTouch)
            return;
        var hover = FindInParents<Selectable>(MouseHit());
        hover?.MarkHovered(this);
        var wheel = input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            var scroll = FindInParents<ScrollRect>(MouseHit());
            scroll?.Wheel(wheel);
        }
    }

    void Track(Input.Touch touch)
    {
        var p = FindPointer(touch.fingerId);
        p.Seen = true;
        p.Hit = Raycast(touch.position);
        var under = FindInParents<Selectable>(p.Hit);
        switch (touch.phase)
        {
            case Input.TouchPhase.Began:
                p.Press = under;
                p.PressPosition = touch.position;
                p.Scroll = FindInParents<ScrollRect>(p.Hit);
                p.Dragging = false;
                p.EligibleForClick = under != null;
                break;
            case Input.TouchPhase.Moved:
            case Input.TouchPhase.Stationary:
                if (p.Scroll != null && !p.Dragging && Vector2.Distance(touch.position, p.PressPosition) >= dragThreshold)
                {
                    // A drag that starts on a button of a scroll list scrolls the list; it no longer clicks.
                    p.Dragging = true;
                    p.EligibleForClick = false;
                    p.Scroll.DragBy(p.PressPosition, touch.position);
                }
                else if (p.Dragging && p.Scroll != null && SceneObject.IsAlive(p.Scroll))
                {
                    p.Scroll.DragBy(p.Position, touch.position);
                }

                break;
            case Input.TouchPhase.Ended:
                if (p.EligibleForClick && p.Press != null && p.Press == under)
                    Click(p.Press);
                p.Reset(p.Id);
                break;
            case Input.TouchPhase.Canceled:
                p.Reset(p.Id);
                break;
        }

        p.Position = touch.position;
        under?.MarkHovered(this);
        if (p.Press != null && p.Press == under)
            under.MarkPressed(this);
    }

    /// <summary>A control was clicked, just before its own handlers run (for a tap's sound or squash).</summary>
    public event Action<Selectable>? Clicked;

    void Click(Selectable target)
    {
        if (!SceneObject.IsAlive(target) || !target.IsInteractable())
            return;
        try
        {
            Clicked?.Invoke(target);
            target.Click();
        }
        catch (Exception ex)
        {
            Log.Error($"[UI] Exception in the click of '{target.Name}': {ex}");
        }
    }

    static T? FindInParents<T>(Graphic? hit) where T : Component
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null && found.Enabled)
                return found;
        }

        return null;
    }

    Pointer FindPointer(int id)
    {
        foreach (var p in _pointers)
        {
            if (p.Id == id)
                return p;
        }

        var fresh = _sparePointers.Count > 0 ? _sparePointers.Pop() : new Pointer();
        fresh.Reset(id);
        _pointers.Add(fresh);
        return fresh;
    }

    void DropPointer(int index)
    {
        var p = _pointers[index];
        _pointers.RemoveAt(index);
        p.Reset(p.Id);
        _sparePointers.Push(p);
    }

    sealed class Pointer
    {
        public int Id;
        public bool Seen;
        public Graphic? Hit;
        public Selectable? Press;
        public ScrollRect? Scroll;
        public bool Dragging;
        public bool EligibleForClick;
        public Vector2 PressPosition;
        public Vector2 Position;

        public void Reset(int id)
        {
            Id = id;
            Press = null;
            Scroll = null;
            Dragging = false;
            EligibleForClick = false;
        }
    }
}
