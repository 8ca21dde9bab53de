using System.Collections;

namespace Engine;

/// <summary>
/// A scripted behaviour: lifecycle, routines, timed calls by name, and the application, physics and
/// particle callbacks. Routines started here stop when the object is deactivated or destroyed.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    [NonSerialized] internal List<Coroutine>? _routines;
    [NonSerialized] internal int _appReceiverIndex = -1;

    // ----- application callbacks -----
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool pauseStatus) { }
    protected virtual void OnApplicationQuit() { }
    internal void CallAppFocus(bool v) => OnApplicationFocus(v);
    internal void CallAppPause(bool v) => OnApplicationPause(v);
    internal void CallAppQuit() => OnApplicationQuit();

    // ----- physics callbacks (delivered by the physics worlds) -----
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnParticleCollision(GameObject other) { }

    // ----- immediate-mode GUI -----

    /// <summary>Called once a frame, before pointer events, to build this behaviour's immediate-mode GUI (see <see cref="GUI"/>).</summary>
    protected virtual void OnGUI() { }
    internal void CallOnGUI() => OnGUI();

    // ----- routines -----

    /// <summary>Runs <paramref name="routine"/> up to its first yield now; the rest runs in later frames.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        World.RequireMainThread();
        if (_destroyed || !_gameObject._activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return Coroutine.Finished(this);
        }
        return World.Current.Scheduler.Start(this, routine, null);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        World.Current.Scheduler.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine)
    {
        if (_routines == null) return;
        for (int i = _routines.Count - 1; i >= 0; i--)
            if (i < _routines.Count && ReferenceEquals(_routines[i].Routine, routine)) World.Current.Scheduler.Stop(_routines[i]);
    }

    public void StopAllCoroutines() => World.Current.Scheduler.StopAll(this);

    // ----- timed calls by name (scaled time) -----

    public void Invoke(string methodName, float time) => World.Current.Scheduler.Invoke(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0.00001f && repeatRate != 0f)
            throw new ArgumentException("repeat rate must be above 0.00001 seconds", nameof(repeatRate));
        World.Current.Scheduler.Invoke(this, methodName, time, repeatRate <= 0f ? -1f : repeatRate);
    }

    public void CancelInvoke() => World.Current.Scheduler.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => World.Current.Scheduler.CancelInvoke(this, methodName);
    public bool IsInvoking() => World.Current.Scheduler.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => World.Current.Scheduler.IsInvoking(this, methodName);

    public static void print(object? message) => Debug.Log(message);
}
