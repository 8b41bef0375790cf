/*
 * Lays out widgets and routes pointers over one shared paint list. Layout sorts the canvases and
 * walks each active root's tree, adding parents before children; Raycast reads that list
 * backwards, so what is painted last is hit first. In OnInput, when there is an event system, a
 * fresh layout comes before Process handles the mouse and each touch, while a PointerTrack carries
 * a pointer's press, hover and drag targets from frame to frame. Process finds receivers with
 * FindHandler and hands lifts to Release. OnLateFrame lays out again, so DrawList shows what
 * changed since input.
 */
using System.Numerics;
using Skyreach.Platform.Core;
using Skyreach.Platform.Input;

namespace Skyreach.Platform.UI;

/// <summary>Lays out the canvases, keeps the paint list and sends pointer events to widgets.</summary>
public sealed class UiSystem : IFrameSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<EventSystem> eventSystems = new();
    private readonly List<UiDrawItem> drawList = new();
    private readonly Dictionary<int, PointerTrack> pointers = new();
    private readonly List<int> seenPointers = new();
    private readonly List<int> stalePointers = new();
    private readonly List<Canvas> sorted = new();

    private sealed class PointerTrack
    {
        /// <summary>
        /// One object serves the pointer for as long as it is tracked and is updated in place;
        /// TouchField keeps it after the press and reads its position on later frames.
        /// </summary>
        public readonly PointerEventData data = new();
        public bool down;
        public GameObject? hover;
        public GameObject? clickTarget;
        public GameObject? dragTarget;
        public bool overWidget;
    }

    /// <summary>
    /// The earliest added one leads; when it is removed, the next takes over.
    /// </summary>
    public EventSystem? ActiveEventSystem => eventSystems.Count > 0 ? eventSystems[0] : null;

    /// <summary>What to paint this frame, back to front; valid until the next frame's layout.</summary>
    public IReadOnlyList<UiDrawItem> DrawList => drawList;

    internal void Add(Canvas c) => canvases.Add(c);
    internal void Remove(Canvas c) => canvases.Remove(c);
    internal void AddEventSystem(EventSystem e) => eventSystems.Add(e);
    internal void RemoveEventSystem(EventSystem e) => eventSystems.Remove(e);

    internal bool IsOverWidget(int pointerId) => pointers.TryGetValue(pointerId, out var p) && p.overWidget;

    /// <summary>Lays out every active canvas into the paint list.</summary>
    public void Layout()
    {
        drawList.Clear();
        sorted.Clear();
        sorted.AddRange(canvases);
        // Stable: equal sorting orders keep their enabling order.
        for (var i = 1; i < sorted.Count; i++)
        {
            var c = sorted[i];
            var j = i - 1;
            // The strict comparison stops at an equal order: orders 1, 0, 1 become 0, 1, 1 and the
            // two 1s do not change places.
            while (j >= 0 && sorted[j].sortingOrder > c.sortingOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = c;
        }
        foreach (var canvas in sorted)
        {
            // A nested canvas is reached as a child while its root is walked; walking it here too
            // would list its graphics twice.
            if (!canvas.isActiveAndEnabled || !canvas.isRoot) continue;
            var scale = canvas.scaleFactor;
            Walk(canvas.gameObject, canvas.ReferenceRect, 1f, true, scale, true);
        }
    }

    /// <summary>
    /// Rectangles stay in reference units down the tree, and only the listed copy is turned into
    /// pixels. Opacity and blocking are passed by value, so a group affects its own object and its
    /// descendants but no sibling.
    /// </summary>
    private void Walk(GameObject go, Rect parentRect, float alpha, bool blocks, float scale, bool isRoot)
    {
        if (!go.activeInHierarchy) return;
        var rect = parentRect;
        var components = go.components;
        if (!isRoot)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiRect r)
                {
                    rect = Scaled(r.Resolve(parentRect), r.pivot, go.transform.localScale);
                    break;
                }
        // Groups are read before graphics are listed, so a group also dims graphics on its own
        // object. Opacities multiply (0.5 inside 0.5 gives 0.25), and once a group lets the
        // pointer through, no deeper group can block it again.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup { enabled: true } g)
            {
                alpha *= g.alpha;
                blocks &= g.blocksRaycasts;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { enabled: true } graphic)
                drawList.Add(new UiDrawItem(graphic, rect.Scaled(scale), alpha, blocks, scale));
        var kids = go.transform.children;
        for (var i = 0; i < kids.Count; i++) Walk(kids[i].gameObject, rect, alpha, blocks, scale, false);
    }

    /// <summary>A rectangle shrunk or grown about its pivot by the object's scale (a bar's fill, for instance); children follow it.</summary>
    private static Rect Scaled(Rect rect, Vector2 pivot, Vector3 scale)
    {
        if (scale.X == 1f && scale.Y == 1f) return rect;
        // The pivot point stays put: a rectangle 100 wide at x = 0, scaled by 0.3, spans 0 to 30
        // with pivot 0 but 35 to 65 with pivot 0.5.
        var px = rect.x + rect.width * pivot.X;
        var py = rect.y + rect.height * pivot.Y;
        var w = rect.width * scale.X;
        var h = rect.height * scale.Y;
        return new Rect(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    /// <summary>The topmost widget object under a window point that catches the pointer.</summary>
    public GameObject? Raycast(Vector2 point)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var item = drawList[i];
            // The list may be older than the scene, so a graphic destroyed since the last layout
            // is skipped.
            if (!item.blocksRaycasts || !item.graphic.raycastTarget || item.graphic.destroyed) continue;
            if (item.screenRect.Contains(point)) return item.graphic.gameObject;
        }
        return null;
    }

    /// <summary>The nearest component of type T on the object or its ancestors.</summary>
    public static T? FindHandler<T>(GameObject? go) where T : class
    {
        // A disabled behaviour is passed over and the search goes on upwards, so a press on an
        // icon inside a button reaches the button.
        for (var t = go?.transform; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T h && comps[i] is not Behaviour { isActiveAndEnabled: false }) return h;
        }
        return null;
    }

    /// <summary>The first active widget object with this name, and its window rectangle.</summary>
    public bool TryFindWidget(string name, out GameObject widget, out Rect screenRect)
    {
        // A fresh layout keeps the answer from resting on an earlier frame. Only objects with an
        // enabled graphic are listed, and of equal names the one painted first wins.
        Layout();
        foreach (var item in drawList)
        {
            if (item.graphic.gameObject.name != name) continue;
            widget = item.graphic.gameObject;
            screenRect = item.screenRect;
            return true;
        }
        widget = null!;
        screenRect = default;
        return false;
    }

    void IFrameSystem.OnInput()
    {
        var engine = EngineLoop.Require();
        if (ActiveEventSystem is null)
        {
            pointers.Clear();
            return;
        }
        Layout();
        var input = engine.InputState;
        seenPointers.Clear();
        // A click quicker than a frame still presses and releases, a frame apart.
        if (Process(-1, input.RawPointer, input.PeekKey(KeyCode.Mouse0), hovers: true))
            input.CaptureKey(KeyCode.Mouse0);
        foreach (var t in input.RawTouches)
        {
            var down = t.phase is not (TouchPhase.Ended or TouchPhase.Canceled);
            Process(t.fingerId, t.position, down, hovers: false);
        }
        stalePointers.Clear();
        // Stale ids are gathered first, so the dictionary is not changed while its keys are being
        // enumerated.
        foreach (var id in pointers.Keys)
            if (!seenPointers.Contains(id)) stalePointers.Add(id);
        foreach (var id in stalePointers)
        {
            // A finger that vanished without an end counts as lifted where it was.
            var p = pointers[id];
            // A null hit still lets the up and end-drag calls through but rules out a click.
            if (p.down) Release(p, null);
            pointers.Remove(id);
        }
    }

    /// <summary>Routes one pointer; true when it went down on a widget this frame.</summary>
    private bool Process(int id, Vector2 position, bool down, bool hovers)
    {
        seenPointers.Add(id);
        if (!pointers.TryGetValue(id, out var p)) pointers[id] = p = new PointerTrack();
        var d = p.data;
        d.pointerId = id;
        d.delta = position - d.position;
        d.position = position;
        var hit = Raycast(position);
        p.overWidget = hit is not null;

        // Touches do not hover. The old object hears its exit before the new one hears its enter.
        if (hovers && hit != p.hover)
        {
            if (p.hover.IsAlive()) FindHandler<IPointerExitHandler>(p.hover)?.OnPointerExit(d);
            p.hover = hit;
            if (hit is not null) FindHandler<IPointerEnterHandler>(hit)?.OnPointerEnter(d);
        }

        if (down && !p.down)
        {
            p.down = true;
            d.pressPosition = position;
            d.dragging = false;
            var downHandler = FindHandler<IPointerDownHandler>(hit);
            var click = FindHandler<IPointerClickHandler>(hit);
            // Set before OnPointerDown so the handler can read it; when nothing takes the press,
            // the click handler's object stands in.
            d.pointerPress = (downHandler as Component)?.gameObject ?? (click as Component)?.gameObject;
            p.clickTarget = (click as Component)?.gameObject;
            downHandler?.OnPointerDown(d);
            // Looked up after OnPointerDown, so a drag handler which that call disabled is not
            // chosen.
            var drag = FindHandler<IDragHandler>(hit);
            p.dragTarget = (drag as Component)?.gameObject;
            d.pointerDrag = p.dragTarget;
            FindHandler<IBeginDragHandler>(p.dragTarget)?.OnBeginDrag(d);
            // The press is the interface's: it must not also fire the rope or a gun.
            return hit is not null;
        }
        else if (down && p.down)
        {
            // The drag stays with the object chosen at the press even when the pointer leaves it;
            // a pointer at rest sends nothing.
            if (p.dragTarget.IsAlive() && d.delta != Vector2.Zero)
            {
                if ((position - d.pressPosition).LengthSquared() > 0f) d.dragging = true;
                FindHandler<IDragHandler>(p.dragTarget)?.OnDrag(d);
            }
        }
        else if (!down && p.down)
        {
            Release(p, hit);
        }
        return false;
    }

    private static void Release(PointerTrack p, GameObject? hit)
    {
        var d = p.data;
        p.down = false;
        if (d.pointerPress.IsAlive()) FindHandler<IPointerUpHandler>(d.pointerPress)?.OnPointerUp(d);
        var click = FindHandler<IPointerClickHandler>(hit);
        // A click needs the lift to find the same click object as the press did, so sliding off a
        // button before lifting cancels it.
        if (click is Component c && c.gameObject == p.clickTarget && p.clickTarget.IsAlive()) click.OnPointerClick(d);
        if (p.dragTarget.IsAlive()) FindHandler<IEndDragHandler>(p.dragTarget)?.OnEndDrag(d);
        // Cleared last, because the handlers above are given this data and may read these fields.
        d.pointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        p.clickTarget = null;
        p.dragTarget = null;
    }

    void IFrameSystem.OnLateFrame(float dt) => Layout();
}
