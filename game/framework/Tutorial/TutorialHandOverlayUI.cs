using Engine;
using Game.Art;
using Managers;
using UI.Overlays.Enums;
using Utilities;
using static Managers.TutorialManager;
using static Managers.TutorialManager.HandMovementData;

namespace UI.Overlays;

/// <summary>
/// The overlay that shows the tutorial hand: it projects the two world points of a movement onto itself,
/// moves the hand between them (once, looping or back and forth) and drives the hand's animator with the
/// action's trigger ("Free", "Drag", "Click"; "DragEnd" at the end of a looping drag). The hand sits at the
/// overlay's lower-left corner, so a viewport point times the overlay's size is where it goes. While the
/// chest room is open the hand's graphics are switched off and the movement goes on unseen.
/// </summary>
public sealed class TutorialHandOverlayUI : OverlayUI
{
    public const string EndTriggerFormat = "{0}End";
    public static readonly string DragEndTrigger = string.Format(System.Globalization.CultureInfo.InvariantCulture, EndTriggerFormat, nameof(HandActionTypes.Drag));

    internal RectTransform _handTransform = null!;
    internal Animator _handAnimator = null!;
    internal List<Graphic> _handGraphics = new();
    [NonSerialized] private TweenWrapper? _tweenWrapper;
    /// <summary>The movement shown, and the overlay's size its points were projected for.</summary>
    [NonSerialized] private HandMovementData? _shown;
    [NonSerialized] private Vector2 _projectedFor;

    /// <summary>The hand's rectangle (its anchored position is the pointing fingertip).</summary>
    public RectTransform Hand => _handTransform;

    /// <summary>True while a movement, or the wait between two rounds, is held.</summary>
    public bool IsMoving => _tweenWrapper?.HasActiveTween == true;

    private RectTransform OwnRect => (RectTransform)transform;

    [NoStaticReset("a table nobody writes")]
    private static readonly string[] ActionTriggers = [nameof(HandActionTypes.Free), nameof(HandActionTypes.Drag), nameof(HandActionTypes.Click)];

    /// <summary>The animator trigger named after the action (made once for the known actions).</summary>
    private static string TriggerOf(HandActionTypes action) => (uint)action < (uint)ActionTriggers.Length ? ActionTriggers[(int)action] : action.ToString();

    public void DoHandMovement(HandMovementData data)
    {
        _tweenWrapper.CancelIfAny();
        _handTransform.gameObject.SetActive(true);
        _handAnimator.SetTrigger(TriggerOf(data.HandActionType));

        Vector2 size = OwnRect.rect.size;
        _shown = data;
        _projectedFor = size;
        Vector3 vs = data.RenderingCam.WorldToViewportPoint(data.StartWorldPos);
        Vector3 ve = data.RenderingCam.WorldToViewportPoint(data.EndWorldPos);
        var start = new Vector2(vs.X * size.X, vs.Y * size.Y);
        var end = new Vector2(ve.X * size.X, ve.Y * size.Y);
        _handTransform.anchoredPosition = start;

        GameObject hand = _handTransform.gameObject;
        _moveTime = data.Time;
        _move ??= MoveRound;
        _drag ??= DragRound;
        bool isDrag = data.HandActionType == HandActionTypes.Drag;
        Func<Vector2, Vector2, TweenHandle> factory = isDrag ? _drag : _move;
        float rest = isDrag ? 1f : 0f;

        TweenHandle descr = data.LoopType switch
        {
            LoopTypes.PingPong => StartLoopTweenPingPong(hand, start, end, factory, rest, true),
            LoopTypes.Normal => StartLoopTween(hand, start, end, factory, rest, true),
            LoopTypes.None => MoveRound(start, end),
            _ => throw new ArgumentOutOfRangeException(nameof(data), data.LoopType, "unknown hand loop type"),
        };
        Hold(descr, hand);
    }

    public void HideHand()
    {
        _shown = null;
        _tweenWrapper.CancelIfAny();
        _handTransform.gameObject.SetActive(false);
    }

    /// <summary>
    /// One round from <paramref name="from"/> to <paramref name="to"/> made by <paramref name="factory"/>, started
    /// after <paramref name="startEndDelay"/> seconds, followed by the same rest and the next round, for ever.
    /// </summary>
    public TweenHandle StartLoopTween(GameObject obj, Vector2 from, Vector2 to, Func<Vector2, Vector2, TweenHandle> factory,
        float startEndDelay, bool callOnStartBeforeDelay)
        => Round(obj, from, to, factory, startEndDelay, callOnStartBeforeDelay, swap: false);

    /// <summary>As <see cref="StartLoopTween"/>, each round going back the way the last one came.</summary>
    public TweenHandle StartLoopTweenPingPong(GameObject obj, Vector2 from, Vector2 to, Func<Vector2, Vector2, TweenHandle> factory,
        float startEndDelay, bool callOnStartBeforeDelay)
        => Round(obj, from, to, factory, startEndDelay, callOnStartBeforeDelay, swap: true);

    // One loop runs at a time (a new movement cancels the old one first), so its state lives in fields and
    // its callbacks are made once: a round, its rest and the next round allocate nothing.
    [NonSerialized] private GameObject? _loopObj;
    [NonSerialized] private Vector2 _loopFrom, _loopTo;
    [NonSerialized] private Func<Vector2, Vector2, TweenHandle>? _loopFactory;
    [NonSerialized] private float _loopRest, _moveTime;
    [NonSerialized] private bool _loopSwap;
    [NonSerialized] private Action? _onRoundComplete, _onRestEnd, _onDragStart, _onDragComplete;
    [NonSerialized] private Action<Vector2>? _onMoveUpdate;
    [NonSerialized] private Func<Vector2, Vector2, TweenHandle>? _move, _drag;

    private TweenHandle Round(GameObject obj, Vector2 from, Vector2 to, Func<Vector2, Vector2, TweenHandle> factory,
        float startEndDelay, bool callOnStartBeforeDelay, bool swap)
    {
        _loopObj = obj;
        _loopFrom = from;
        _loopTo = to;
        _loopFactory = factory;
        _loopRest = startEndDelay;
        _loopSwap = swap;
        TweenHandle descr = factory(from, to);
        if (callOnStartBeforeDelay && descr.OnStartCallback is { } onStart)
        {
            onStart();
            descr.SetOnStart(null);
        }
        descr.SetDelay(startEndDelay);
        descr.AddOnComplete(_onRoundComplete ??= OnRoundComplete);
        return descr;
    }

    private void OnRoundComplete()
    {
        if (_loopObj == null) return;
        Hold(Tween.DelayedCall(_loopObj, _loopRest, _onRestEnd ??= OnRestEnd), _loopObj);
    }

    private void OnRestEnd()
    {
        if (_loopObj == null || _loopFactory == null) return;
        Vector2 a = _loopSwap ? _loopTo : _loopFrom, b = _loopSwap ? _loopFrom : _loopTo;
        Hold(Round(_loopObj, a, b, _loopFactory, _loopRest, true, _loopSwap), _loopObj);
    }

    /// <summary>Holds the running round or rest in the one wrapper this overlay keeps.</summary>
    private void Hold(TweenHandle descr, GameObject obj)
    {
        if (_tweenWrapper == null) _tweenWrapper = descr.GetWrapped(obj);
        else _tweenWrapper.Wrap(descr, obj);
    }

    private TweenHandle MoveRound(Vector2 from, Vector2 to)
        => Tween.Value(_handTransform.gameObject, from, to, _moveTime, _onMoveUpdate ??= p => _handTransform.anchoredPosition = p);

    private TweenHandle DragRound(Vector2 from, Vector2 to)
        => MoveRound(from, to)
            .SetOnStart(_onDragStart ??= OnDragStart)
            .OnComplete(_onDragComplete ??= OnDragComplete);

    private void OnDragStart()
    {
        _handAnimator.ResetTrigger(DragEndTrigger);
        _handTransform.anchoredPosition = _loopFrom;
        _handAnimator.SetTrigger(nameof(HandActionTypes.Drag));
    }

    private void OnDragComplete()
    {
        _handAnimator.ResetTrigger(nameof(HandActionTypes.Drag));
        _handAnimator.SetTrigger(DragEndTrigger);
    }

    /// <summary>The window was resized: the movement is projected again onto the overlay as it is now.</summary>
    protected override void LateUpdate()
    {
        if (_shown != null && _handTransform.gameObject.activeSelf && OwnRect.rect.size != _projectedFor) DoHandMovement(_shown);
    }

    protected override void OnInitialize()
    {
        base.OnInitialize();
        RewardedKeysManager.RewardedGameOpening += OnRewardedGameOpening;
        RewardedKeysManager.RewardedGameClosed += OnRewardedGameClosed;
    }

    protected override void OnDestroy()
    {
        RewardedKeysManager.RewardedGameOpening -= OnRewardedGameOpening;
        RewardedKeysManager.RewardedGameClosed -= OnRewardedGameClosed;
    }

    protected override void OnBeforeOpen(object? parameters) { }

    protected override void OnAfterOpen(object? parameters) { }

    protected override void OnBeforeClose()
    {
        _shown = null;
        _tweenWrapper.CancelIfAny();
    }

    protected override void OnAfterClose() { }

    /// <summary>The chest room is about to open: the hand disappears (its movement goes on).</summary>
    public void OnRewardedGameOpening()
    {
        foreach (Graphic g in _handGraphics) g.enabled = false;
    }

    public void OnRewardedGameClosed()
    {
        foreach (Graphic g in _handGraphics) g.enabled = true;
    }

    // ----- the overlay's look -----

    /// <summary>
    /// Builds the overlay under <paramref name="parent"/> (a screen canvas or a rectangle on it), stretched over
    /// it, inactive: a white cartoon hand pointing with its index finger, drawn outlined in ink, with a ripple
    /// ring at the fingertip, and its animator. None of it takes pointer presses.
    /// </summary>
    public static TutorialHandOverlayUI Build(Transform parent)
    {
        RectTransform root = UiArt.Stretch(parent, "TutorialHandOverlayUI");
        root.gameObject.SetActive(false);
        TutorialHandOverlayUI overlay = root.gameObject.AddComponent<TutorialHandOverlayUI>();
        overlay._type = OverlayTypes.TutorialHandOverlayUI;

        RectTransform hand = RectTransform.Create(root, "Hand", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
        GameObject handGo = hand.gameObject;
        overlay._handTransform = hand;

        var graphics = overlay._handGraphics;
        graphics.Add(UiArt.Image(hand, "Ring", Color.white.WithAlpha(0f), Vector2.Zero, new Vector2(76f, 76f), UiArt.Ring));
        RectTransform g = RectTransform.Create(hand, "Glove", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        g.localEulerAngles = new Vector3(0f, 0f, 18f);
        // Pieces relative to the fingertip at (0, 0); the outline first, the glove over it.
        (string name, Vector2 at, Vector2 size, bool round, float angle)[] pieces =
        {
            ("Tip", new Vector2(0f, -12f), new Vector2(26f, 26f), true, 0f),
            ("Finger", new Vector2(0f, -34f), new Vector2(26f, 46f), false, 0f),
            ("Palm", new Vector2(14f, -76f), new Vector2(70f, 66f), true, 0f),
            ("Knuckles", new Vector2(22f, -58f), new Vector2(48f, 30f), true, 0f),
            ("Thumb", new Vector2(-20f, -72f), new Vector2(22f, 44f), true, 38f),
            ("Cuff", new Vector2(20f, -112f), new Vector2(54f, 20f), false, 8f),
        };
        foreach (var p in pieces)
            graphics.Add(UiArt.Image(g, p.name + "Line", Palette.Ink, p.at, p.size + new Vector2(8f, 8f), p.round ? UiArt.Circle : null, p.angle));
        foreach (var p in pieces)
            graphics.Add(UiArt.Image(g, p.name, p.name == "Cuff" ? Palette.Sky : Palette.White, p.at, p.size, p.round ? UiArt.Circle : null, p.angle));

        overlay._handAnimator = StateMachines.Attach(handGo, HandController());
        handGo.SetActive(false);
        return overlay;
    }

    private static AnimatorController _controller = null!;

    /// <summary>The hand's states: resting, a gentle bob (Free), taps with a ripple (Click), pressed (Drag) and letting go (DragEnd).</summary>
    private static AnimatorController HandController()
    {
        if (_controller != null) return _controller;
        Vector3 one = Vector3.One, pressed = new(0.86f, 0.86f, 1f);
        var idle = new AnimationClip("Idle", 1f, loop: true).Scale("Glove", (0f, one)).Alpha("Ring", (0f, 0f));
        var free = new AnimationClip(nameof(HandActionTypes.Free), 1f, loop: true)
            .Position("Glove", (0f, Vector3.Zero), (0.5f, new Vector3(0f, -8f, 0f)), (1f, Vector3.Zero))
            .Scale("Glove", (0f, one)).Alpha("Ring", (0f, 0f));
        var click = new AnimationClip(nameof(HandActionTypes.Click), 0.9f, loop: true)
            .Position("Glove", (0f, Vector3.Zero))
            .Scale("Glove", (0f, one), (0.2f, pressed), (0.35f, pressed), (0.5f, one), (0.9f, one))
            .Scale("Ring", (0f, new Vector3(0.3f, 0.3f, 1f)), (0.25f, new Vector3(0.4f, 0.4f, 1f)), (0.7f, new Vector3(1.3f, 1.3f, 1f)), (0.9f, new Vector3(1.3f, 1.3f, 1f)))
            .Alpha("Ring", (0f, 0f), (0.25f, 0.9f), (0.7f, 0f), (0.9f, 0f));
        var drag = new AnimationClip(nameof(HandActionTypes.Drag), 0.2f)
            .Position("Glove", (0f, Vector3.Zero))
            .Scale("Glove", (0f, one), (0.2f, pressed))
            .Scale("Ring", (0f, new Vector3(0.5f, 0.5f, 1f)), (0.2f, new Vector3(0.8f, 0.8f, 1f)))
            .Alpha("Ring", (0f, 0f), (0.2f, 0.7f));
        var dragEnd = new AnimationClip(DragEndTrigger, 0.25f)
            .Scale("Glove", (0f, pressed), (0.25f, one))
            .Alpha("Ring", (0f, 0.7f), (0.25f, 0f));
        var c = new AnimatorController("TutorialHand")
            .AddTrigger(nameof(HandActionTypes.Free)).AddTrigger(nameof(HandActionTypes.Drag))
            .AddTrigger(nameof(HandActionTypes.Click)).AddTrigger(DragEndTrigger);
        c.AddState(idle.name, idle);
        foreach (AnimationClip clip in new[] { free, drag, click, dragEnd })
            c.AddAnyStateTransition(c.AddState(clip.name, clip)).When(clip.name);
        return _controller = c;
    }

    [StaticReset]
    internal static void ResetStatics() => _controller = null!;
}
