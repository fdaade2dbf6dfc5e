/*
 * Flattens the canvas trees into a list of pointer targets and, on request, draw items, and routes
 * pointer input through that list. Poll, ElementAt and CollectDrawList go through RunPass, which
 * advances Pass, rebuilds _nodes and stamps the parts it reaches; the searches for handlers and
 * scroll views trust only parts stamped with the current Pass, so a pass must come before them. A
 * press that hits an element is held in _pressedObject and _pressedParts, and one that misses goes
 * through Picker to _worldPressed. The holder gets the drags and the release wherever the pointer
 * goes, unless a scroll view takes over or the element is hidden.
 */
using System.Numerics;
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Input;
using Ridgeline.Platform.Rendering;

namespace Ridgeline.Platform.UI;

/// <summary>
/// The UI of one world: lays out every canvas, turns the pointer into presses, drags, releases and clicks, feeds the
/// on-screen control buttons into the named controls, and lists what to draw. The world makes it and runs it right
/// after the controls are polled each frame.
/// <para>
/// Hit-testing goes in reverse draw order, so the topmost element wins: overlay canvases over camera canvases, a
/// higher <see cref="Canvas.DrawOrder"/> over a lower one, children over their parent, later siblings over earlier
/// ones. Only images and texts with <see cref="Drawable.CatchesPointer"/> and enabled pressable parts are hit; an
/// inactive object, a disabled canvas, a scale of 0 or a clipping viewport hides an element from both drawing and
/// hits. While the cursor is locked (first-person play) the pointer does nothing in the UI.
/// </para>
/// </summary>
public sealed partial class UISystem
{
    /// <summary>
    /// Window pixels a press must travel along a scroll view's axis before the view takes it over.
    /// The test is strict: 12 leaves the press where it is, 12.5 hands it over.
    /// </summary>
    const float DragHandOver = 12f;

    readonly World _world;
    /// <summary>
    /// Holds inactive canvases too, so switching one on needs no new search. RefreshRoots refills
    /// it when the world's canvas count changes or a cached canvas is destroyed.
    /// </summary>
    readonly List<Canvas> _canvasCache = new();
    /// <summary>
    /// No real count is -1, so the first pass has to search.
    /// </summary>
    int _canvasCount = -1;
    readonly List<Canvas> _roots = new();
    /// <summary>
    /// Runs parallel to _roots: each entry is that canvas's index in _canvasCache, used to break
    /// ties. Insert into and clear both lists together.
    /// </summary>
    readonly List<int> _rootKeys = new();
    /// <summary>
    /// Pointer targets of the latest pass, parents before children and lower canvases before higher
    /// ones, so the last match is the topmost.
    /// </summary>
    readonly List<Node> _nodes = new();
    readonly List<ControlButton> _controlButtons = new();
    int _controlButtonCount = -1;
    readonly List<Button> _buttons = new();
    /// <summary>
    /// The parts that got PointerPressed and are still owed a PointerReleased. Components added to
    /// the object during the press do not join.
    /// </summary>
    readonly List<Pressable> _pressedParts = new();
    readonly List<Pressable> _releasing = new();
    readonly List<Component> _scratch = new();
    SceneObject? _pressedObject;
    SceneObject? _worldPressed;
    Vector2 _pressStart;
    /// <summary>
    /// True from a press that lands on any catching element until the pointer is up or the cursor
    /// locks. EndScreenPass is told of it every poll.
    /// </summary>
    bool _uiCapture;
    InputField? _focused;

    struct Node
    {
        public SceneObject Object;
        public PixelRect Rect;
        public PixelRect Clip;
        /// <summary>
        /// When false, Clip is only a default value and must not be tested.
        /// </summary>
        public bool Clipped;
    }

    /// <summary>
    /// What one pass needs from a canvas, read once before its tree is walked, so all its elements
    /// share the same scale and matrix.
    /// </summary>
    readonly struct PassCanvas
    {
        public readonly Canvas Canvas;
        public readonly CanvasMode Mode;
        public readonly float Scale;
        public readonly float Height;
        readonly Matrix4x4 _world;
        readonly Vector2 _half;
        readonly float _units;

        public PassCanvas(Canvas canvas)
        {
            Canvas = canvas;
            Mode = canvas.Mode;
            if (Mode == CanvasMode.World)
            {
                var size = canvas.WorldLayoutSize;
                Scale = 1f;
                Height = size.Y;
                _world = canvas.Transform.WorldMatrix;
                // Layout coordinates start at the bottom-left corner but the canvas's transform
                // sits at its centre, so ToWorld takes half the size off first. With a 120 x 15
                // layout and 100 units, u = 120 becomes (120 - 60) / 100 = 0.6 to the right of the
                // centre.
                _half = size * 0.5f;
                _units = canvas.SafeUnits;
            }
            else
            {
                Scale = canvas.ScaleFactor;
                Height = Canvas.ScreenHeight;
                _world = Matrix4x4.Identity;
                _half = Vector2.Zero;
                _units = 1f;
            }
        }

        /// <summary>
        /// World canvases are laid out and drawn but give no nodes, so a press over one counts as a
        /// miss and goes on to the 3D pick.
        /// </summary>
        public bool TakesPointer => Mode != CanvasMode.World;

        public Vector3 ToWorld(float u, float v) =>
            Vector3.Transform(new Vector3((u - _half.X) / _units, (v - _half.Y) / _units, 0f), _world);
    }

    internal UISystem(World world)
    {
        _world = world;
        Picker = p => PointerPicking.Pick(world, p);
    }

    /// <summary>
    /// Finds the 3D object under a window point (pixels, Y down) for presses that miss the UI: by default a ray from
    /// the main camera and the nearest collider's object. While null, such presses reach no 3D object.
    /// </summary>
    public Func<Vector2, SceneObject?>? Picker { get; set; }

    /// <summary>Counts the layout passes; an element reached by the latest one is shown.</summary>
    public int Pass { get; private set; }

    /// <summary>The pointer is over an element that takes presses (so a click there is the UI's, not the game's).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>The topmost element under the pointer at the last poll.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>The element holding the current press, if any.</summary>
    public SceneObject? Pressed => _pressedObject;

    /// <summary>The 3D object holding the current press, if any.</summary>
    public SceneObject? PressedInWorld => _worldPressed;

    public InputField? Focused => _focused;

    // ---- the per-frame poll ----

    internal void Poll()
    {
        var c = _world.Controls;
        // Layout comes first so that the hit test and the ShownPass checks below see this frame's
        // state, not the last drawn one.
        RunPass(null);
        bool locked = c.CursorLocked && c.HonoursCursorLock;
        var pos = c.PointerPosition;
        int hit = locked ? -1 : HitIndex(pos);
        var hitObj = hit >= 0 ? _nodes[hit].Object : null;
        Hovered = hitObj;
        PointerOverUI = hitObj != null;
        // Carries the start of the press already under way; a new press replaces it further down.
        var info = new PointerInfo(pos, c.PointerDelta, _pressStart);

        // Must run before this frame's input is handled, so an element that vanished while held
        // gets a release without a click and no further drag.
        if (_pressedObject != null) DropHiddenPress(locked, info);

        if (locked)
        {
            // DropHiddenPress has already released a held UI element because of the lock, which
            // leaves the capture and the 3D press to end here.
            _uiCapture = false;
            if (_worldPressed != null) WorldRelease(info);
        }
        else
        {
            if (c.PointerWentDown)
            {
                _pressStart = pos;
                // The info was built before _pressStart changed, so without this the press would
                // report the previous press's start.
                info = info with { PressPosition = pos };
                var handler = hitObj != null ? HandlerOf(hitObj) : null;
                // Pressing anywhere but on the focused field ends its edit, a miss included. It
                // happens before Press, so EditEnded fires before the new element reacts.
                if (_focused != null && handler != _focused.Object) EndEdit(_focused);
                if (hitObj != null)
                {
                    // Set even when no handler is found: a plain image that catches the pointer
                    // still keeps the press from the 3D objects.
                    _uiCapture = true;
                    if (handler != null) Press(handler, info);
                }
                else
                {
                    WorldPress(pos, info);
                }
            }
            else if (c.PointerHeld)
            {
                if (_pressedObject != null)
                {
                    // The hand-over goes first, so after it this frame's drag already reaches the
                    // scroll view's parts instead of the old ones.
                    HandToScrollView(info);
                    for (int i = 0; i < _pressedParts.Count; i++) _pressedParts[i].PointerDragged(info);
                }
                if (_worldPressed != null) DeliverWorld(_worldPressed, info, 1);
            }
            // Deliberately no else: when the pointer goes down and up within one poll, the press
            // above is followed by its release here.
            if (!c.PointerHeld)
            {
                if (_pressedObject != null)
                {
                    // Compares handlers, not hit objects, so letting go over a button's label
                    // still counts as over the button.
                    bool over = hitObj != null && HandlerOf(hitObj) == _pressedObject;
                    Release(info, over);
                }
                _uiCapture = false;
                if (_worldPressed != null) WorldRelease(info);
            }
        }

        bool wheelTaken = false;
        if (hitObj != null && ScrollViewOf(hitObj.Transform) is { } sv)
        {
            // The wheel counts as taken whenever a scroll view is under the pointer, even at zero
            // movement; only a real movement is passed on to it.
            wheelTaken = true;
            if (c.Wheel != 0f) sv.Wheel(c.Wheel);
        }

        if (_focused != null)
        {
            if (!_focused.IsShownAndEnabled) EndEdit(_focused);
            else
            {
                _focused.Blink(Time.UnscaledDelta);
                _focused.TakeTyping(c, Time.UnscaledDelta);
            }
        }

        // These two come last so that they read the state left by this frame's presses and
        // releases.
        FollowButtonControls(c);
        FeedControlButtons(c, wheelTaken);
    }

    void FollowButtonControls(NamedControls c)
    {
        // The count is fixed up front so a button added by a callback waits for the next poll; the
        // second test covers a list that shrinks meanwhile.
        int n = _buttons.Count;
        for (int i = 0; i < n && i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            // A destroyed button, or one whose Control was emptied, is still visited while
            // HeldByControl is set, so that a hold already begun can be ended.
            if (b.IsDestroyed && !b.HeldByControl) continue;
            if (string.IsNullOrEmpty(b.Control) && !b.HeldByControl) continue;
            b.FollowControl(c, b.IsActiveAndEnabled && b.ShownPass == Pass);
        }
        // Inactive buttons leave the list once nothing holds them and come back only through
        // AddButton.
        _buttons.RemoveAll(static b => !b.HeldByControl && !b.IsActiveAndEnabled);
    }

    void FeedControlButtons(NamedControls c, bool wheelTaken)
    {
        int count = _world.Count<ControlButton>();
        if (count != _controlButtonCount || AnyDestroyed(_controlButtons))
        {
            _controlButtons.Clear();
            _world.FindAll(includeInactive: true, into: _controlButtons);
            _controlButtonCount = count;
        }
        for (int i = 0; i < _controlButtons.Count; i++)
        {
            var cb = _controlButtons[i];
            if (cb.IsDestroyed) continue;
            bool shown = cb.IsActiveAndEnabled && cb.ShownPass == Pass;
            // A button hidden while held would otherwise keep its control pressed. It is still
            // reported below, with shown false.
            if (!shown) cb.PointerHolding = false;
            c.AddScreenButton(cb.Control, cb.PointerHolding, cb.AxisValue, cb.KeysOnlyWhenShown, shown);
        }
        // Closes the round, so it has to follow the last AddScreenButton call.
        c.EndScreenPass(_uiCapture, wheelTaken);
    }

    /// <summary>
    /// Catches what a count misses: one component destroyed and another created between two looks
    /// leaves the count equal but the cache stale.
    /// </summary>
    static bool AnyDestroyed<T>(List<T> list) where T : Component
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].IsDestroyed) return true;
        return false;
    }

    // ---- presses on UI elements ----

    void Press(SceneObject handler, in PointerInfo info)
    {
        _pressedObject = handler;
        _pressedParts.Clear();
        var comps = handler.Components;
        // The parts are gathered before any is called, so a callback that changes the object's
        // components cannot disturb this loop.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Pressable { Enabled: true, IsDestroyed: false } p) _pressedParts.Add(p);
        for (int i = 0; i < _pressedParts.Count; i++)
        {
            _pressedParts[i].PointerPressed(info);
            _pressedParts[i].ApplyTint();
        }
    }

    void Release(in PointerInfo info, bool over)
    {
        // The press state is emptied before the callbacks run, working from a copy, so a callback
        // sees no press in progress.
        _releasing.Clear();
        _releasing.AddRange(_pressedParts);
        _pressedParts.Clear();
        _pressedObject = null;
        for (int i = 0; i < _releasing.Count; i++)
        {
            _releasing[i].PointerReleased(info, over);
            _releasing[i].ApplyTint();
        }
        _releasing.Clear();
    }

    /// <summary>A held element that is no longer shown (or parts of it disabled) gets its release, without a click.</summary>
    void DropHiddenPress(bool locked, in PointerInfo info)
    {
        // One part of any kind stamped this pass is enough to count as shown, whether or not it is
        // pressable.
        bool shown = false;
        var comps = _pressedObject!.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIPart part && part.ShownPass == Pass && !part.IsDestroyed) shown = true;
        if (locked || !shown || _pressedObject.IsDestroyed)
        {
            Release(info, over: false);
            return;
        }
        // Runs backwards because entries are removed on the way. Disabled parts get their release
        // one by one while the others keep the press.
        for (int i = _pressedParts.Count - 1; i >= 0; i--)
        {
            var p = _pressedParts[i];
            if (p.IsActiveAndEnabled) continue;
            _pressedParts.RemoveAt(i);
            p.PointerReleased(info, over: false);
        }
        // No Release call is needed here, as each removed part has already had its own.
        if (_pressedParts.Count == 0) _pressedObject = null;
    }

    /// <summary>A press on something inside a scroll view that then moves far enough along it becomes a scroll drag.</summary>
    void HandToScrollView(in PointerInfo info)
    {
        // A scroll view that already holds the press keeps it, which also stops the hand-over
        // repeating every frame.
        for (int i = 0; i < _pressedParts.Count; i++)
            if (_pressedParts[i] is ScrollView) return;
        var parent = _pressedObject!.Transform.Parent;
        if (parent == null) return;
        var sv = ScrollViewOf(parent);
        if (sv == null || !sv.Interactable) return;
        var moved = info.Position - _pressStart;
        // Each axis counts only if the view scrolls along it: in a vertical view a move of (30, 5)
        // stays with the button, while (3, -13) becomes a scroll.
        if ((sv.Vertical && MathF.Abs(moved.Y) > DragHandOver) || (sv.Horizontal && MathF.Abs(moved.X) > DragHandOver))
        {
            Release(info, over: false);
            // _pressStart is left alone, so the view's drags are still measured from where the
            // pointer first went down.
            Press(sv.Object, info);
        }
    }

    /// <summary>The nearest object from here up to the canvas that has an enabled pressable part.</summary>
    SceneObject? HandlerOf(SceneObject start)
    {
        // The canvas's own object is searched before the walk stops there, so a nested canvas
        // never passes its presses to an outer one.
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Pressable { Enabled: true, IsDestroyed: false } p && p.ShownPass == Pass) return t.Object;
            if (t.Object.Get<Canvas>() != null) return null;
        }
        return null;
    }

    /// <summary>
    /// Nearest shown and enabled scroll view from start upwards, start included, stopping at the
    /// canvas as HandlerOf does. Null gives null.
    /// </summary>
    ScrollView? ScrollViewOf(Transform? start)
    {
        for (var t = start; t != null; t = t.Parent)
        {
            var comps = t.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ScrollView { Enabled: true, IsDestroyed: false } sv && sv.ShownPass == Pass) return sv;
            if (t.Object.Get<Canvas>() != null) return null;
        }
        return null;
    }

    internal void AddButton(Button b)
    {
        if (!_buttons.Contains(b)) _buttons.Add(b);
    }

    internal void SetFocus(InputField field)
    {
        if (_focused == field) return;
        // The old field is closed first, so its EditEnded handlers run before the new field has
        // focus.
        if (_focused != null) EndEdit(_focused);
        _focused = field;
        field.HasFocus = true;
    }

    internal void EndEdit(InputField field)
    {
        // Calls for a field without focus do nothing, so EditEnded fires once per edit. Focus is
        // cleared before the event, which lets a handler set a new one.
        if (_focused != field) return;
        _focused = null;
        field.HasFocus = false;
        field.EditEnded.Invoke(field.Text);
    }

    // ---- presses on 3D objects ----

    void WorldPress(Vector2 pos, in PointerInfo info)
    {
        var pick = Picker;
        if (pick == null) return;
        SceneObject? o;
        try
        {
            o = pick(pos);
        }
        catch (Exception e)
        {
            // A failing picker is reported and the press reaches nothing; the rest of the poll
            // goes on.
            _world.ReportError("picking the 3D object under the pointer", e);
            return;
        }
        if (o == null || o.IsDestroyed) return;
        _worldPressed = o;
        DeliverWorld(o, info, 0);
    }

    void WorldRelease(in PointerInfo info)
    {
        // Callers must have checked that a 3D press is held. The field is cleared before delivery,
        // so the press is over even if a handler fails.
        var o = _worldPressed!;
        _worldPressed = null;
        if (!o.IsDestroyed) DeliverWorld(o, info, 2);
    }

    /// <summary>
    /// Phase 0 is down, 1 is drag and any other value is up. Handlers run from a copy of the
    /// component list, and each has its own catch, so one failure does not keep the event from the
    /// rest.
    /// </summary>
    void DeliverWorld(SceneObject o, in PointerInfo info, int phase)
    {
        if (o.IsDestroyed) return;
        _scratch.Clear();
        _scratch.AddRange(o.Components);
        for (int i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (c is not IWorldPointerHandler h || !c.IsActiveAndEnabled) continue;
            try
            {
                if (phase == 0) h.WorldPointerDown(info);
                else if (phase == 1) h.WorldPointerDrag(info);
                else h.WorldPointerUp(info);
            }
            catch (Exception e)
            {
                _world.ReportError($"pointer handler {c.GetType().Name} on '{o.Path}'", e);
            }
        }
        _scratch.Clear();
    }

    // ---- layout, hits and drawing ----

    /// <summary>The topmost element that takes presses under a window point (pixels, Y down), after a fresh layout.</summary>
    public SceneObject? ElementAt(Vector2 point)
    {
        RunPass(null);
        int i = HitIndex(point);
        return i >= 0 ? _nodes[i].Object : null;
    }

    /// <summary>
    /// Lays everything out afresh and fills <paramref name="into"/> (cleared first) with what to draw, in draw order:
    /// world canvases first, then camera canvases, then overlays. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawList(List<UIDrawItem> into)
    {
        into.Clear();
        RunPass(into);
        RunInterfacePass(into);
    }

    /// <summary>
    /// Index of the topmost node whose box, and clip if it has one, contains the point, or -1 when
    /// none does.
    /// </summary>
    int HitIndex(Vector2 p)
    {
        for (int i = _nodes.Count - 1; i >= 0; i--)
        {
            var n = _nodes[i];
            if (n.Rect.Contains(p) && (!n.Clipped || n.Clip.Contains(p))) return i;
        }
        return -1;
    }

    void RunPass(List<UIDrawItem>? draw)
    {
        // Advancing the number makes every earlier ShownPass and ClipPass stamp stale at once,
        // with nothing to reset.
        Pass++;
        _nodes.Clear();
        RefreshRoots();
        for (int i = 0; i < _roots.Count; i++)
        {
            var canvas = _roots[i];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            var ctx = new PassCanvas(canvas);
            var frame = UILayout.Root(canvas.LayoutSize);
            Visit(canvas.Object, frame, ctx, default, false, draw);
        }
    }

    /// <summary>
    /// Handles one object and then its children, so parents land in the node and draw lists before
    /// what lies on top of them. The caller has already checked that the object is active and its
    /// frame not collapsed.
    /// </summary>
    void Visit(SceneObject obj, in LayoutFrame frame, in PassCanvas ctx, PixelRect clip, bool clipped, List<UIDrawItem>? draw)
    {
        var rect = UILayout.ToTopDown(frame, ctx.Scale, ctx.Height);
        UIRect? uiRect = null;
        ScrollView? scroll = null;
        bool catches = false;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.IsDestroyed) continue;
            if (comp is UIRect r)
            {
                // The first UIRect decides the clipping, though each one found is told its layout
                // size.
                uiRect ??= r;
                r.PassLayoutSize = frame.Size;
                continue;
            }
            if (comp is not UIPart part) continue;
            // Stamped before the Enabled test, so a disabled part still counts as shown; it just
            // catches nothing.
            part.ShownPass = Pass;
            if (!part.Enabled) continue;
            if (part is Pressable p)
            {
                catches = true;
                p.ApplyTint();
                if (p is ScrollView sv) scroll ??= sv;
            }
            else if (part is Drawable { CatchesPointer: true })
            {
                catches = true;
            }
        }

        if (draw != null)
        {
            // A separate loop, so every ApplyTint on this object has run before its colours are
            // read, whatever the component order.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Drawable { Enabled: true, IsDestroyed: false } d) Emit(d, frame, rect, ctx, clip, clipped, draw);
        }
        if (catches && ctx.TakesPointer && !(clipped && clip.IsEmpty))
            _nodes.Add(new Node { Object = obj, Rect = rect, Clip = clip, Clipped = clipped });

        if (scroll != null)
        {
            var view = scroll.ViewportRect;
            // The stamp marks the viewport as clipping for this pass, and has to be set before the
            // walk reaches it.
            if (view != null) view.ClipPass = Pass;
            // Applied before the children are visited, so the scrolled content is laid out in this
            // same pass.
            scroll.Apply();
        }

        var childClip = clip;
        var childClipped = clipped;
        if (uiRect != null && (uiRect.ClipChildren || uiRect.ClipPass == Pass))
        {
            // Clips only ever shrink: a parent clip spanning 0 to 100 and a box spanning 50 to 150
            // leave 50 to 100. The element's own item and node above keep the incoming clip.
            childClip = clipped ? clip.Intersect(rect) : rect;
            childClipped = true;
        }

        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var ct = t.GetChild(i);
            var child = ct.Object;
            // A child with its own canvas is skipped because RefreshRoots lists it as a root;
            // visiting it here too would draw it twice.
            if (!child.ActiveInScene || child.IsDestroyed || child.Get<Canvas>() != null) continue;
            var childFrame = UILayout.Child(frame, child.Get<UIRect>(), ct.LocalScale);
            if (childFrame.Collapsed) continue;
            Visit(child, childFrame, ctx, childClip, childClipped, draw);
        }
    }

    static void Emit(Drawable d, in LayoutFrame frame, PixelRect rect, in PassCanvas ctx, PixelRect clip, bool clipped, List<UIDrawItem> draw)
    {
        var colour = d.Colour * d.Tint;
        if (colour.A <= 0f) return;
        var item = new UIDrawItem
        {
            Space = ctx.Mode,
            Canvas = ctx.Canvas,
            Source = d,
            Rect = rect,
            Clipped = clipped,
            Clip = clip,
            Colour = colour,
        };
        if (d is Image img)
        {
            item.Kind = UIDrawKind.Image;
            item.Sprite = img.Sprite;
            item.Fill = img.Fill;
            item.FillMode = img.FillMode;
        }
        else if (d is Text text)
        {
            // An empty text is dropped unless it shows the caret, so an empty field being edited
            // still draws one.
            if (string.IsNullOrEmpty(text.String) && !text.ShowsCaret) return;
            item.Kind = UIDrawKind.Text;
            item.Text = text.String ?? "";
            item.Caret = text.ShowsCaret;
            // A size that is not finite or is negative becomes 0. Size 28 on a canvas scale of 0.5
            // under a frame scale of 2 gives 28; the absolute value keeps a mirrored element's
            // font positive.
            item.FontSize = (float.IsFinite(text.Size) ? MathF.Max(0f, text.Size) : 0f) * ctx.Scale * MathF.Abs(frame.Scale.Y);
            item.Alignment = text.Alignment;
            item.Bold = text.Bold;
            item.Fill = 1f;
        }
        else
        {
            return;
        }
        if (ctx.Mode == CanvasMode.World)
        {
            var (min, max) = frame.CanvasBox();
            // Layout Y runs up, so max.Y is the top edge. The origin is the top-left corner, and
            // the two vectors run along the full width and height from it.
            var origin = ctx.ToWorld(min.X, max.Y);
            item.WorldOrigin = origin;
            item.WorldRight = ctx.ToWorld(max.X, max.Y) - origin;
            item.WorldDown = ctx.ToWorld(min.X, min.Y) - origin;
        }
        draw.Add(item);
    }

    void RefreshRoots()
    {
        int count = _world.Count<Canvas>();
        if (count != _canvasCount || AnyDestroyed(_canvasCache))
        {
            _canvasCache.Clear();
            _world.FindAll(includeInactive: true, into: _canvasCache);
            _canvasCount = count;
        }
        _roots.Clear();
        _rootKeys.Clear();
        for (int i = 0; i < _canvasCache.Count; i++)
        {
            var cv = _canvasCache[i];
            if (cv.IsDestroyed || !cv.IsActiveAndEnabled || !AncestorCanvasesEnabled(cv)) continue;
            // Insertion sort into draw order, walking back past every root that the new canvas
            // belongs before.
            int j = _roots.Count;
            while (j > 0 && Before(cv, i, _roots[j - 1], _rootKeys[j - 1])) j--;
            _roots.Insert(j, cv);
            _rootKeys.Insert(j, i);
        }
    }

    static int Rank(CanvasMode m) => m switch { CanvasMode.World => 0, CanvasMode.Camera => 1, _ => 2 };

    static bool Before(Canvas a, int ia, Canvas b, int ib)
    {
        int ra = Rank(a.Mode), rb = Rank(b.Mode);
        if (ra != rb) return ra < rb;
        if (a.DrawOrder != b.DrawOrder) return a.DrawOrder < b.DrawOrder;
        // Equal mode and order fall back to the cache position, so ties keep the same order from
        // pass to pass while the cache stands.
        return ia < ib;
    }

    /// <summary>
    /// Nested canvases are roots of their own, so a disabled canvas above them would not hide them
    /// without this walk. The canvas's own state is checked by the caller.
    /// </summary>
    static bool AncestorCanvasesEnabled(Canvas cv)
    {
        for (var t = cv.Transform.Parent; t != null; t = t.Parent)
        {
            var pc = t.Object.Get<Canvas>();
            if (pc != null && !pc.Enabled) return false;
        }
        return true;
    }
}
