using Engine;

/// <summary>Fixes the frame rate at 60 when it starts.</summary>
public sealed class FPSDisplay : MonoBehaviour
{
    protected override void Start() => Application.targetFrameRate = 60;
}
