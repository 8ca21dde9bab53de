/*
 * Builds object trees in code, with no scene asset behind them: a balloon and key-slot overlay
 * with its own camera, and a set of side managers holding an ad countdown. BuildOverlay sets up
 * the camera and handler first, then the screens, and puts the whole tree on the overlay layer
 * last. Each balloon's animator runs a state machine from BalloonClips, whose clips find their
 * targets by child name, so names given here and paths written there must change together.
 * BuildSideManagers is a separate entry point that shares nothing with the overlay. The
 * countdown's digits and clips are bound by name in the same way.
 */
using DefaultNamespace;
using Engine;
using Game.Art;
using GameMechBehaviours.MetaMiniGames.ChestOpening;
using Managers;
using UI;
using UI.Overlays;
using UI.Overlays.Enums;
using UI.Overlays.Floating3DItemOverlayUIElements;
using UI.Overlays.Rect3DOverlayUIElements;
using Utilities;

namespace Game.Scene;

/// <summary>
/// Builds the 3D overlay in front of the mini-games (its camera with a pointer ray caster, the key balloon,
/// the money balloon and the three key slots, all screens of the UI manager) and the side managers, and
/// hands the game scene builder the chest room.
/// </summary>
public static class MetaSceneBuilder
{
    /// <summary>The layer of the overlay's objects, which only the overlay camera shows and its ray caster hits.</summary>
    public const int OverlayLayer = 28;

    /// <summary>Far from the play areas and the chest room, so no other camera sees the overlay.</summary>
    public static readonly Vector3 OverlayOrigin = new(-3000f, 0f, 0f);
    /// <summary>
    /// The camera stands this far in front of the overlay's plane and its far clip is twice as far,
    /// so the plane lies midway through the view and models may reach almost 10 units behind it.
    /// </summary>
    public const float OverlayDistance = 10f;
    /// <summary>
    /// Half the height the camera sees, in world units. BuildOverlay also derives the canvas scale
    /// from it, so the two stay in step when it changes.
    /// </summary>
    public const float OverlayHalfHeight = 5f;

    /// <summary>
    /// The alpha counts only for the ball. The knot and the shreds take just the red, green and
    /// blue, so they come out opaque.
    /// </summary>
    public static readonly Color KeyBalloonSkin = new(0.62f, 0.88f, 1f, 0.34f);
    public static readonly Color MoneyBalloonSkin = new(1f, 0.55f, 0.72f, 0.62f);
    public static readonly Color SlotDisc = new(0.05f, 0.16f, 0.26f, 0.5f);

    /// <summary>
    /// The overlay under the UI manager's object <paramref name="uiRoot"/> (its screens inactive), its view sized
    /// like <paramref name="screenCanvas"/> (at the reference resolution its half height is <see cref="OverlayHalfHeight"/>);
    /// returns its handler.
    /// </summary>
    public static Floating3DItemOverlayUIsHandler BuildOverlay(Transform uiRoot, Canvas? screenCanvas = null)
    {
        // The layer is named only while it has no name, so a name set earlier is kept and building
        // the overlay again changes nothing.
        if (LayerMask.LayerToName(OverlayLayer).Length == 0) LayerMask.SetLayerName(OverlayLayer, "Overlay3D");
        Transform root = Shapes.Node(uiRoot, "Overlay3D");
        // This sets the world position after parenting, so the overlay lands at its origin
        // wherever the UI root stands.
        root.position = OverlayOrigin;

        Transform camT = Shapes.Node(root, "OverlayCamera", new Vector3(0f, 0f, -OverlayDistance));
        Camera cam = camT.gameObject.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = OverlayHalfHeight;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = OverlayDistance * 2f;
        cam.depth = 60f;
        // Clearing only the depth keeps the picture already drawn by cameras of lower depth, so
        // the overlay appears over the game instead of replacing it with a background.
        cam.clearFlags = CameraClearFlags.Depth;
        // The mask is a bit set, not a layer number: only bit 28 is on. The ray caster below gets
        // the same mask, so what can be pressed matches what is drawn.
        cam.cullingMask = 1 << OverlayLayer;
        camT.gameObject.AddComponent<PhysicsRaycaster>().eventMask = 1 << OverlayLayer;

        Transform parent = Shapes.Node(root, "Overlays");
        Floating3DItemOverlayUIsHandler handler = root.gameObject.AddComponent<Floating3DItemOverlayUIsHandler>();
        handler._camera = cam;
        handler._overlaysParent = parent;
        handler._screenCanvas = screenCanvas;
        // World units per canvas unit: the visible height of 10 divided by the reference height,
        // so a reference height of 2000 would give 0.005. Without a canvas or a scaler the handler
        // keeps the value it started with.
        if (screenCanvas?.GetComponent<CanvasScaler>() is { } scaler)
            handler._worldUnitsPerCanvasUnit = 2f * OverlayHalfHeight / scaler.referenceResolution.Y;

        var keyBubble = Overlay<Floating3DRewardedKeyBubbleOverlayUI>(parent, "KeyBubbleOverlay", OverlayTypes.Floating3DRewardedKeyOverlayUI);
        keyBubble._floating3DItemOverlayUiElement = BuildKeyBalloon(keyBubble.transform);
        var moneyBubble = Overlay<Floating3DRewardedMoneyBubbleOverlayUI>(parent, "MoneyBubbleOverlay", OverlayTypes.Floating3DRewardedMoneyOverlayUI);
        moneyBubble._floating3DItemOverlayUiElement = BuildMoneyBalloon(moneyBubble.transform);
        BuildKeySlots(parent);

        // This must follow all the building above, because it reaches only the children that exist
        // now. An object added later has to be given the layer itself, or the overlay camera will
        // not draw it.
        SetLayer(root, OverlayLayer);
        return handler;
    }

    /// <summary>
    /// Adds a screen to an object that is switched off first, so the component does not wake before
    /// its type and the fields set by the caller are in place. The screen is returned still
    /// inactive.
    /// </summary>
    private static T Overlay<T>(Transform parent, string name, OverlayTypes type) where T : OverlayUI, new()
    {
        Transform t = Shapes.Node(parent, name);
        t.gameObject.SetActive(false);
        T overlay = t.gameObject.AddComponent<T>();
        overlay._type = type;
        return overlay;
    }

    // ----- balloons -----

    private static Floating3DRewardedKeyBubbleUIElement BuildKeyBalloon(Transform overlay)
    {
        Transform item = Balloon(overlay, "KeyBubble", KeyBalloonSkin, out Transform model, out SphereCollider collider);
        Transform key = OverlayArt.GoldenKey(model, "Key", new Vector3(0f, 0.02f, 0f), 0.62f);
        key.localEulerAngles = new Vector3(0f, 0f, 35f);
        Floating3DRewardedKeyBubbleUIElement e = item.gameObject.AddComponent<Floating3DRewardedKeyBubbleUIElement>();
        Wire(e, collider, bounce: true, speed: 1.1f);
        e._keyObject = key.gameObject;
        // The same collider is also set as the element's single collider by Wire; the key
        // balloon's element keeps this list besides.
        e._colliders.Add(collider);
        // The animator sits on the model, not the item, so the clips' empty path means the model.
        // The event detector goes on that same object, where animation events are delivered.
        e._animator = Animate(model, BalloonClips.Controller(popSignal: false));
        e._animEventTriggerDetector = model.gameObject.AddComponent<AnimEventTriggerDetector>();
        return e;
    }

    /// <summary>
    /// Differs from the key balloon in its motion settings and in its pop clip, which raises an
    /// event at the end. The coin and the tag are siblings of the skin, so the burst, which hides
    /// only the skin, does not hide them.
    /// </summary>
    private static Floating3DRewardedMoneyBubbleUIElement BuildMoneyBalloon(Transform overlay)
    {
        Transform item = Balloon(overlay, "MoneyBubble", MoneyBalloonSkin, out Transform model, out SphereCollider collider);
        OverlayArt.Coin(model, "Coin", new Vector3(0f, 0.04f, 0f), 0.5f);
        Transform tag = Shapes.Node(model, "Tag", new Vector3(0f, -0.98f, -0.05f));
        Shapes.Box(tag, "Plate", Palette.Green, Vector3.Zero, new Vector3(0.74f, 0.3f, 0.06f));
        Labels.Text(tag, "Amount", "+" + Floating3DRewardedMoneyBubbleUIElement.Reward, new Vector3(0f, 0f, -0.04f), 0.2f, Palette.White, Palette.Ink);
        Floating3DRewardedMoneyBubbleUIElement e = item.gameObject.AddComponent<Floating3DRewardedMoneyBubbleUIElement>();
        Wire(e, collider, bounce: false, speed: 0.8f);
        e._animator = Animate(model, BalloonClips.Controller(popSignal: true));
        e._animEventTriggerDetector = model.gameObject.AddComponent<AnimEventTriggerDetector>();
        return e;
    }

    /// <summary>A balloon item: the collider on the item, the look below "Model": a glossy skin, a knot and a string.</summary>
    private static Transform Balloon(Transform overlay, string name, Color skin, out Transform model, out SphereCollider collider)
    {
        // The item and its model are separate so that the clips, which turn and scale the model,
        // alter neither the collider's size nor the transform of the item itself.
        Transform item = Shapes.Node(overlay, name);
        collider = item.gameObject.AddComponent<SphereCollider>();
        collider.radius = 0.6f;
        model = Shapes.Node(item, "Model");
        Transform skinT = Shapes.Node(model, "Skin");
        Shapes.Sphere(skinT, "Ball", skin, Vector3.Zero, new Vector3(1.15f, 1.25f, 1.15f));
        Shapes.Sphere(skinT, "Shine", new Color(1f, 1f, 1f, 0.8f), new Vector3(-0.26f, 0.3f, -0.5f), new Vector3(0.2f, 0.28f, 0.06f));
        Shapes.Cone(skinT, "Knot", new Color(skin.r, skin.g, skin.b), new Vector3(0f, -0.66f, 0f), 0.16f, 0.12f);
        Shapes.Box(skinT, "String", Palette.White, new Vector3(0f, -0.92f, 0f), new Vector3(0.025f, 0.5f, 0.025f));
        Transform shreds = Shapes.Node(model, "Shreds");
        // The count and the names Shred0 to Shred5 must match the loop in BalloonClips.Controller
        // that animates them.
        for (int i = 0; i < 6; i++)
            Shapes.Box(shreds, "Shred" + i, new Color(skin.r, skin.g, skin.b), Vector3.Zero, new Vector3(0.16f, 0.1f, 0.03f), new Vector3(0f, 0f, i * 30f));
        shreds.gameObject.SetActive(false);
        return item;
    }

    /// <summary>
    /// Sets what both kinds of balloon share. The curve eases from 0 to 1 over a time of 0 to 1, so
    /// it suits a normalised progress value.
    /// </summary>
    private static void Wire(Floating3DItemOverlayUIElement e, SphereCollider collider, bool bounce, float speed)
    {
        e._collider = collider;
        e._onlyBounceFromEdges = bounce;
        e._speed = speed;
        e._movementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    }

    /// <summary>
    /// Unscaled time keeps the balloon animating while the game's time scale is zero or slowed.
    /// </summary>
    private static Animator Animate(Transform model, AnimatorController controller)
    {
        Animator a = StateMachines.Attach(model.gameObject, controller);
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        return a;
    }

    // ----- key slots -----

    /// <summary>Three slots right-aligned under the HUD's money counter, and the key that flies into them.</summary>
    private static KeySlotsRect3DOverlayUI BuildKeySlots(Transform parent)
    {
        KeySlotsRect3DOverlayUI overlay = Overlay<KeySlotsRect3DOverlayUI>(parent, "KeySlotsOverlay", OverlayTypes.KeySlotsRect3DOverlayUI);
        const float size = 0.46f, step = 0.5f;
        // The number of slots follows the number of keys the chest room costs, and the placement
        // below is computed from the array's length, so a changed cost needs no edit here.
        overlay._keySlots = new KeySlotRect3DOverlayUIElement[RewardedKeysManager.KeysForChestRoom];
        for (int i = 0; i < overlay._keySlots.Length; i++)
        {
            Transform slotT = Shapes.Node(overlay.transform, "Slot" + i);
            // The quarter turn about X points the disc's round face at the camera, and the offset
            // of 0.3 puts it behind the key.
            Shapes.Cylinder(slotT, "Disc", SlotDisc, new Vector3(0f, 0f, 0.3f), size, 0.02f, new Vector3(90f, 0f, 0f));
            Transform key = OverlayArt.GoldenKey(slotT, "Key", Vector3.Zero, size * 0.95f);
            key.localEulerAngles = new Vector3(0f, 0f, 35f);
            key.gameObject.SetActive(false);
            KeySlotRect3DOverlayUIElement slot = slotT.gameObject.AddComponent<KeySlotRect3DOverlayUIElement>();
            slot.Anchor = new Vector2(1f, 1f);
            slot.Pivot = new Vector2(1f, 1f);
            // Counts back from the last slot so that the row ends at the right edge. With three
            // slots the x values are -1.15, -0.65 and -0.15; a step of 0.5 against a size of 0.46
            // leaves a gap of 0.04.
            slot._rect = new Rect(-0.15f - (overlay._keySlots.Length - 1 - i) * step, -1.05f, size, size);
            slot._activeKey = key.gameObject;
            overlay._keySlots[i] = slot;
        }
        // Made at the same size as the keys in the slots, so that it matches the slot's own key
        // when one takes over from the other.
        Transform moving = OverlayArt.GoldenKey(overlay.transform, "MovingKey", Vector3.Zero, size * 0.95f);
        moving.gameObject.SetActive(false);
        overlay._movingKey = moving;
        return overlay;
    }

    // ----- side managers -----

    /// <summary>The side managers under <paramref name="managers"/>: rate-us, the idle-interstitial switch with its controller, the resolution optimiser and the frame rate.</summary>
    public static (RateUsManager RateUs, NoTouchInterstitialManager NoTouch) BuildSideManagers(Transform managers)
    {
        RateUsManager rateUs = Shapes.Node(managers, "RateUsManager").gameObject.AddComponent<RateUsManager>();
        NoTouchInterstitialManager noTouch = Shapes.Node(managers, "NoTouchInterstitialManager").gameObject.AddComponent<NoTouchInterstitialManager>();
        noTouch._controller = BuildNoTouchController(managers);
        Shapes.Node(managers, "ResolutionOptimizer").gameObject.AddComponent<ResolutionOptimizer>();
        Shapes.Node(managers, "FPSDisplay").gameObject.AddComponent<FPSDisplay>();
        return (rateUs, noTouch);
    }

    /// <summary>
    /// The idle-time interstitial's controller, switched off until the remote configuration allows it, with its
    /// countdown: a pill at the bottom of the screen counting 3, 2, 1 before the ad.
    /// </summary>
    private static NoTouchInterstitialController BuildNoTouchController(Transform managers)
    {
        var go = new GameObject("NoTouchInterstitial", typeof(RectTransform)) { layer = LayerMask.NameToLayer("UI") };
        // Switched off before any component is added, so the controller cannot wake before its
        // countdown animation is assigned. The object is returned still inactive.
        go.SetActive(false);
        go.transform.SetParent(managers, false);
        // The countdown is only for show: with its ray caster off, the canvas takes no presses
        // from what lies below it.
        UiBuild.ScreenCanvas(go, 40).GetComponent<GraphicRaycaster>()!.enabled = false;
        RectTransform pill = UiBuild.At((RectTransform)go.transform, "CountDownParent", new Vector2(0.5f, 0.14f), Vector2.Zero, new Vector2(360f, 84f));
        pill.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        UiBuild.RoundedImage(pill, new Color(0.03f, 0.2f, 0.3f, 0.85f), 42);
        UiBuild.Label(UiBuild.At(pill, "Text", new Vector2(0.5f, 0.5f), new Vector2(-34f, 0f), new Vector2(260f, 70f)), "Ad starting in", 28, UiColors.Foam);
        // The three digits share one spot and start hidden; CountdownClip shows them in turn
        // through the names N3, N2 and N1.
        for (int n = 3; n >= 1; n--)
        {
            Text digit = UiBuild.Label(UiBuild.At(pill, "N" + n, new Vector2(0.5f, 0.5f), new Vector2(124f, 0f), new Vector2(60f, 70f)), n.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, UiColors.Sun);
            digit.gameObject.SetActive(false);
        }
        Engine.Animation countdown = go.AddComponent<Engine.Animation>();
        countdown.playAutomatically = false;
        countdown.AddClip(CountdownClip(3.35f));
        // Fades the pill out from full alpha in a quarter of a second. It has no curves for the
        // digits, which stay as the countdown left them.
        countdown.AddClip(new AnimationClip(NoTouchInterstitialController.ANIMATION_TOUCH_EXIT_STR, 0.25f)
            .Alpha("CountDownParent", (0f, 1f), (0.25f, 0f)));
        NoTouchInterstitialController controller = go.AddComponent<NoTouchInterstitialController>();
        controller.CountdownAnimation = countdown;
        return controller;
    }

    /// <summary>
    /// The first 0.35 seconds bring the pill in and the rest is split evenly among the digits. For
    /// a length of 3.35 each gets 1 second: 3 from 0.35, 2 from 1.35 and 1 from 2.35. The pill
    /// fades from 3.2 on and takes the last digit with it. The length must exceed 0.95, or a
    /// digit's step would be shorter than its 0.2 second shrink.
    /// </summary>
    private static AnimationClip CountdownClip(float length)
    {
        float step = (length - 0.35f) / 3f;
        var clip = new AnimationClip(NoTouchInterstitialController.ANIMATION_PLAY_STR, length)
            .Alpha("CountDownParent", (0f, 0f), (0.2f, 1f), (length - 0.15f, 1f), (length, 0f))
            .Scale("CountDownParent", (0f, new Vector3(0.7f)), (0.2f, Vector3.One), (length, Vector3.One));
        for (int n = 3; n >= 1; n--)
        {
            float from = 0.35f + (3 - n) * step;
            string path = "CountDownParent/N" + n;
            // A digit goes off at the moment the next comes on, so two never overlap. The key at 0
            // hides a digit left showing by a countdown that was broken off.
            clip.Active(path, (0f, false), (from, true), (from + step, false));
            clip.Scale(path, (from, new Vector3(1.5f)), (from + 0.2f, Vector3.One), (from + step, Vector3.One));
        }
        return clip;
    }

    /// <summary>
    /// Sets the layer on the object and then on its whole subtree, inactive children included,
    /// which matters because the screens, shreds and slot keys are switched off by now.
    /// </summary>
    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}

/// <summary>
/// The balloons' state machine (on the balloon's "Model"): Idle sways gently; "Hit" squashes it against an
/// edge; "Pop" bursts the skin into shreds (with a parameterless event at its end when asked); "Reset" pops
/// it back in.
/// </summary>
internal static class BalloonClips
{
    public const float PopLength = 0.45f;

    /// <summary>
    /// Makes a new controller on each call, since the pop clip differs with the signal. The empty
    /// path in the clips is the model itself; the other paths are the children made by Balloon.
    /// </summary>
    public static AnimatorController Controller(bool popSignal)
    {
        Vector3 one = Vector3.One;
        // The first and last keys are equal in both curves, so the loop closes without a jump.
        var idle = new AnimationClip("Idle", 2.6f, loop: true)
            .Euler("", (0f, Vector3.Zero), (0.65f, new Vector3(0f, 0f, 5f)), (1.95f, new Vector3(0f, 0f, -5f)), (2.6f, Vector3.Zero))
            .Scale("", (0f, one), (1.3f, new Vector3(1.03f, 0.98f, 1.03f)), (2.6f, one))
            .Active("Skin", (0f, true)).Active("Shreds", (0f, false));
        var hit = new AnimationClip("Hit", 0.35f)
            .Euler("", (0f, Vector3.Zero), (0.35f, Vector3.Zero))
            .Scale("", (0f, one), (0.1f, new Vector3(1.18f, 0.82f, 1.1f)), (0.22f, new Vector3(0.92f, 1.08f, 0.95f)), (0.35f, one))
            .Active("Skin", (0f, true)).Active("Shreds", (0f, false));
        // The skin swells to 1.25, then collapses between 0.1 and 0.14 seconds. The shreds come on
        // at 0.12, before the skin is gone, so there is no empty moment between them.
        var pop = new AnimationClip("Pop", PopLength)
            .Euler("", (0f, Vector3.Zero), (PopLength, Vector3.Zero))
            .Scale("", (0f, one), (PopLength, one))
            .Scale("Skin", (0f, one), (0.1f, new Vector3(1.25f)), (0.14f, Vector3.Zero), (PopLength, Vector3.Zero))
            .Active("Skin", (0f, true), (0.14f, false))
            .Active("Shreds", (0f, false), (0.12f, true), (PopLength, false));
        for (int i = 0; i < 6; i++)
        {
            // Spreads the shreds 60 degrees apart, turned by 0.3 radians. Shred0 flies from about
            // (0.29, 0.09) to (1.05, 0.03): outward to 1.1 units, less a drop of 0.3 that looks
            // like falling.
            float a = i * MathF.PI / 3f + 0.3f;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            pop.Position("Shreds/Shred" + i, (0.12f, dir * 0.3f), (PopLength, dir * 1.1f - new Vector3(0f, 0.3f, 0f)));
            pop.Scale("Shreds/Shred" + i, (0.12f, one), (PopLength, new Vector3(0.3f)));
        }
        if (popSignal) pop.AddSignal(PopLength);
        // Holds the burst balloon invisible after the pop. No exit-time transition leaves this
        // state, so the skin stays hidden until a trigger moves the machine on.
        var popped = new AnimationClip("Popped", 1f, loop: true)
            .Scale("Skin", (0f, Vector3.Zero), (1f, Vector3.Zero))
            .Active("Skin", (0f, false)).Active("Shreds", (0f, false));
        var appear = new AnimationClip("Appear", 0.35f)
            .Euler("", (0f, Vector3.Zero), (0.35f, Vector3.Zero))
            .Scale("", (0f, new Vector3(0.2f)), (0.22f, new Vector3(1.12f)), (0.35f, one))
            .Scale("Skin", (0f, one), (0.35f, one))
            .Active("Skin", (0f, true)).Active("Shreds", (0f, false));
        // The pop leaves the skin at scale zero, so the clips that show the skin write its scale
        // too. Without these curves its size would depend on which state ran before.
        idle.Scale("Skin", (0f, one), (2.6f, one));
        hit.Scale("Skin", (0f, one), (0.35f, one));

        var c = new AnimatorController("Balloon");
        // Both balloons run on these trigger names, although the constants belong to the key
        // balloon's element.
        c.AddTrigger(Floating3DRewardedKeyBubbleUIElement.ResetTrigger);
        c.AddTrigger(Floating3DRewardedKeyBubbleUIElement.PopTrigger);
        c.AddTrigger(Floating3DRewardedKeyBubbleUIElement.HitTrigger);
        AnimatorState sIdle = c.AddState("Idle", idle);
        AnimatorState sHit = c.AddState("Hit", hit);
        AnimatorState sPop = c.AddState("Pop", pop);
        AnimatorState sPopped = c.AddState("Popped", popped);
        AnimatorState sAppear = c.AddState("Appear", appear);
        c.AddAnyStateTransition(sAppear).When(Floating3DRewardedKeyBubbleUIElement.ResetTrigger);
        // A second Pop trigger during the burst does not start it over, which would also put off
        // the signal at its end.
        c.AddAnyStateTransition(sPop).When(Floating3DRewardedKeyBubbleUIElement.PopTrigger).canTransitionToSelf = false;
        // Hit is reachable only from Idle, so touching an edge cannot interrupt a burst or the
        // balloon's return.
        sIdle.AddTransition(sHit).When(Floating3DRewardedKeyBubbleUIElement.HitTrigger);
        sHit.AddTransition(sIdle).AtExitTime();
        sPop.AddTransition(sPopped).AtExitTime();
        sAppear.AddTransition(sIdle).AtExitTime();
        return c;
    }
}
