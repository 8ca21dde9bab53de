using Engine;

namespace Utilities;

/// <summary>
/// A cancellable hold on one tween: from wrapping until <see cref="Cancel"/> it counts as active, also after
/// the tween has run to its end by itself. Holders keep one per running effect and cancel it before starting
/// the next.
/// </summary>
public sealed class TweenWrapper
{
    private TweenHandle _descr;
    private bool _hasDescr;
    private GameObject? _gameObject;

    public TweenWrapper(TweenHandle descr, GameObject? gameObject) => Wrap(descr, gameObject);

    /// <summary>True from wrapping until <see cref="Cancel"/>.</summary>
    public bool HasActiveTween => _hasDescr;

    /// <summary>The wrapped tween (the default handle after <see cref="Cancel"/>).</summary>
    public TweenHandle Descriptor => _descr;

    /// <summary>The object the tween is bound to.</summary>
    public GameObject? GameObject => _gameObject;

    /// <summary>Holds <paramref name="descr"/> in place of what was held (which is dropped, not cancelled).</summary>
    internal void Wrap(TweenHandle descr, GameObject? gameObject)
    {
        _descr = descr;
        _gameObject = gameObject;
        _hasDescr = true;
    }

    /// <summary>Cancels the tween (running its completion when asked) and lets it go; nothing when none is held.</summary>
    public void Cancel(bool callOnComplete)
    {
        if (!_hasDescr) return;
        TweenHandle d = _descr;
        // Let go first: a completion may wrap a new tween into this holder.
        _descr = default;
        _hasDescr = false;
        d.Cancel(callOnComplete);
    }

    public void Pause()
    {
        if (_hasDescr) _descr.Pause();
    }

    public void Resume()
    {
        if (_hasDescr) _descr.Resume();
    }

    /// <summary>Changes the tween's duration; a running leg keeps the fraction it has travelled.</summary>
    public void SetTimer(float time)
    {
        if (_hasDescr) _descr.SetDuration(time);
    }
}

/// <summary>Helpers on the tween facility's handles.</summary>
public static class LTweenExtension
{
    /// <summary>A new <see cref="TweenWrapper"/> holding the tween.</summary>
    public static TweenWrapper GetWrapped(this TweenHandle descr, GameObject? gameObject) => new(descr, gameObject);

    /// <summary>Appends <paramref name="additionalOnComplete"/> to the tween's completion callbacks (nothing when it is none).</summary>
    public static TweenHandle AddOnComplete(this TweenHandle descr, Action? additionalOnComplete)
    {
        if (additionalOnComplete != null) descr.OnComplete(additionalOnComplete);
        return descr;
    }

    /// <summary>Cancels the held tween when there is a holder at all (the usual "cancel when there is one").</summary>
    public static void CancelIfAny(this TweenWrapper? wrapper, bool callOnComplete = false) => wrapper?.Cancel(callOnComplete);
}
