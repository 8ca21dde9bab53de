namespace Engine;

/// <summary>
/// The legacy-style player: a list of clips played by name on scaled time, one at a time. A clip played once
/// stops at its end (keeping its last pose); a looping clip plays until stopped. With
/// <see cref="playAutomatically"/>, <see cref="clip"/> starts whenever the component is enabled.
/// </summary>
public sealed class Animation : AnimationComponent
{
    /// <summary>The default clip.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public List<AnimationClip> clips = new();

    [NonSerialized] private AnimationClip? _playing;
    [NonSerialized] private double _time;
    [NonSerialized] private bool _fresh;

    public bool isPlaying => _playing != null;

    public void AddClip(AnimationClip newClip)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        if (!clips.Contains(newClip)) clips.Add(newClip);
    }

    public AnimationClip? GetClip(string name)
    {
        foreach (AnimationClip c in clips)
            if (c.name == name) return c;
        return clip != null && clip.name == name ? clip : null;
    }

    public int GetClipCount() => clips.Count;

    public bool IsPlaying(string name) => _playing != null && _playing.name == name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => clip != null ? Start(clip) : Missing("(default clip)");

    /// <summary>Plays the named clip from its start; false (with a warning) when there is none.</summary>
    public bool Play(string name) => GetClip(name) is { } c ? Start(c) : Missing(name);

    private bool Start(AnimationClip c)
    {
        World.RequireMainThread();
        _playing = c;
        _time = 0;
        _fresh = true;
        _playVersion++;
        return true;
    }

    private bool Missing(string name)
    {
        Debug.LogWarning($"Animation on '{gameObject.name}': no clip '{name}'");
        return false;
    }

    public void Stop()
    {
        _playing = null;
        _playVersion++;
    }

    public void Stop(string name)
    {
        if (IsPlaying(name)) Stop();
    }

    private protected override void OnPlayerEnable()
    {
        if (playAutomatically && clip != null && _playing == null) Start(clip);
    }

    private protected override void OnPlayerDisable() => Stop();

    internal override void Tick(float scaledDelta, float unscaledDelta)
    {
        if (_playing is not { } c) return;
        double l = c.length;
        double a = _time, b = a + scaledDelta;
        bool ended = !c.loop && b >= l;
        if (!c.loop) b = Math.Min(b, l);
        bool fresh = _fresh;
        _fresh = false;
        if (!FireEvents(c, a, b, fresh)) return;
        _time = b;
        ApplyPose(c, b);
        if (ended && _playing == c) Stop();
    }
}
