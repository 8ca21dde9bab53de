using Engine;

/// <summary>
/// One of the three stack areas (left, middle, right): it shows the stack object of the kind it collects and rises
/// a little while a dragged shell would go to it.
/// </summary>
public sealed class SortingAreasBehaviour : MonoBehaviour
{
    public const float _RAISED_Y_OFFSET = 0.4f;
    public const float MoveSeconds = 0.13f;
    private const float AtHeight = 0.01f;

    internal SortingMoneyStackBehaviour _greenShellStack = null!;
    internal SortingMoneyStackBehaviour _pinkShellStack = null!;
    internal SortingMoneyStackBehaviour _blueShellStack = null!;
    internal SortingMoneyStackBehaviour _yellowShellStack = null!;
    internal SortingMoneyStackBehaviour _purpleShellStack = null!;
    [NonSerialized] private Vector3 _initialPosition;
    [NonSerialized] private Vector3 _raisedPosition;

    /// <summary>The stack object in use.</summary>
    [field: NonSerialized] public SortingMoneyStackBehaviour Stack { get; private set; } = null!;

    protected override void Awake()
    {
        _initialPosition = transform.position;
        _raisedPosition = _initialPosition + new Vector3(0f, _RAISED_Y_OFFSET, 0f);
    }

    private SortingMoneyStackBehaviour StackOf(ShellTypes type) => type switch
    {
        ShellTypes.Green => _greenShellStack,
        ShellTypes.Pink => _pinkShellStack,
        ShellTypes.Blue => _blueShellStack,
        ShellTypes.Purple => _purpleShellStack,
        _ => _yellowShellStack,
    };

    /// <summary>Hides the five stack objects but the one of <paramref name="type"/>, which becomes <see cref="Stack"/>.</summary>
    public void SetStackObject(ShellTypes type)
    {
        _greenShellStack.gameObject.SetActive(false);
        _pinkShellStack.gameObject.SetActive(false);
        _blueShellStack.gameObject.SetActive(false);
        _yellowShellStack.gameObject.SetActive(false);
        _purpleShellStack.gameObject.SetActive(false);
        Stack = StackOf(type);
        Stack.gameObject.SetActive(true);
    }

    /// <summary>Rises to the raised height, only from rest at the initial height.</summary>
    public void RaiseStack()
    {
        if (MathF.Abs(transform.position.Y - _initialPosition.Y) < AtHeight) Tween.Move(gameObject, _raisedPosition, MoveSeconds);
    }

    /// <summary>Goes back down, only from the raised height.</summary>
    public void LandStack()
    {
        if (MathF.Abs(transform.position.Y - _raisedPosition.Y) < AtHeight) Tween.Move(gameObject, _initialPosition, MoveSeconds);
    }
}

/// <summary>The stack of one kind of shell: it takes shells, cheers for the right kind and shakes for a wrong one.</summary>
public sealed class SortingMoneyStackBehaviour : MonoBehaviour
{
    public static event Action? MoneyMovedToWrongStack;
    public static event Action? MoneyMovedToCorrectStack;

    public const string AddMoneyCorrectTrigger = "AddMoneyCorrect";
    public const string AddMoneyFailTrigger = "AddMoneyFail";

    internal Animator _animator = null!;
    internal Transform _animationStartPoint = null!;
    internal ShellTypes _areaType;

    /// <summary>Where shells fly to.</summary>
    public Transform AnimationStartPoint => _animationStartPoint;
    public ShellTypes AreaType => _areaType;

    [StaticReset]
    internal static void ResetStatics()
    {
        MoneyMovedToWrongStack = null;
        MoneyMovedToCorrectStack = null;
    }

    public void AddMoney(ShellTypes type)
    {
        if (type == _areaType)
        {
            MoneyMovedToCorrectStack?.Invoke();
            _animator.SetTrigger(AddMoneyCorrectTrigger);
        }
        else
        {
            MoneyMovedToWrongStack?.Invoke();
            _animator.SetTrigger(AddMoneyFailTrigger);
        }
    }
}
