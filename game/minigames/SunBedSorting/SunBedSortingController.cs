using System.Collections;
using Engine;
using Managers;

namespace GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;

/// <summary>
/// Lays out a level's rings on the twelve places, checks the beds after every move (<see cref="ControlLevel"/>) and
/// wins the level once every ring lies on a finished bed. Beds and rings reach it through <see cref="Instance"/>.
/// </summary>
public sealed class SunBedSortingController : MonoBehaviour
{
    /// <summary>Places, and so level entries, the game plays: four beds of three.</summary>
    public const int PlaceCount = 12;
    public const int PlacesPerBed = 3;
    public const int BedScore = 50;
    /// <summary>How long after the last bed is finished the level is won.</summary>
    public const float WinDelay = 1f;

    public static SunBedSortingController? Instance { get; private set; }

    internal Camera miniGameCamera = null!;
    internal Canvas miniGameCanvas = null!;
    internal List<ObjectToSort> objectToSorts = new();
    internal ObjectPlace[] objectPlaces = [];
    internal SunBedSortingLevel[] levels = [];
    internal SunBedSortingMiniGameManager _sunBedSortingMiniGameManager = null!;
    internal Transform objectToSortsParent = null!;
    internal GameObject objectToSortPrefab = null!;
    internal Transform objectToSortRotation = null!;
    internal Material redMat = null!, greenMat = null!, blueMat = null!;
    internal Material ghostPlaceMat = null!;
    internal Material ghostMat = null!;
    [NonSerialized] internal bool controlLevelFinished = true;
    [NonSerialized] private bool _won;

    /// <summary>Raised by <see cref="ControlLevel"/>: every bed checks itself.</summary>
    public event Action? ControlPlacements;

    public IReadOnlyList<ObjectToSort> Items => objectToSorts;
    public IReadOnlyList<ObjectPlace> Places => objectPlaces;
    public bool IsWon => _won;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Lays out level <paramref name="levelIndex"/> and checks the beds once (a bed already holding three of a
    /// colour is finished at once). False, with an error, when the level cannot be played (see <see cref="Problem"/>).
    /// </summary>
    public bool Init(int levelIndex)
    {
        if (Problem(levelIndex) is { } problem)
        {
            Debug.LogError($"{name}: {problem}; the level cannot be played");
            return false;
        }
        ObjectToSortType[] layout = levels[levelIndex].levelObjects;
        for (int i = 0; i < PlaceCount; i++)
        {
            ObjectPlace place = objectPlaces[i];
            ObjectToSortType t = layout[i];
            if (t == ObjectToSortType.Empty)
            {
                place.ghostObject.SetActive(true);
                continue;
            }
            GameObject copy = Instantiate(objectToSortPrefab, place.objectPlacePivot.position, objectToSortRotation.rotation, objectToSortsParent);
            copy.SetActive(true);
            ObjectToSort item = copy.GetComponent<ObjectToSort>()!;
            item.Init(t, t switch { ObjectToSortType.Blue => blueMat, ObjectToSortType.Green => greenMat, _ => redMat }, place);
            objectToSorts.Add(item);
        }
        ControlLevel();
        return true;
    }

    /// <summary>
    /// Why level <paramref name="levelIndex"/> cannot be played, or none. A level needs its twelve places and twelve
    /// entries; every colour must come in threes (a bed finishes only with exactly three of one colour, so any other
    /// count leaves rings that no bed can take) and one place at least must be free (nothing could move otherwise).
    /// With those, every level can be won: a free place is always there to move a ring to.
    /// </summary>
    public string? Problem(int levelIndex)
    {
        if (objectPlaces.Length != PlaceCount) return $"there are {objectPlaces.Length} places, not {PlaceCount}";
        if (levelIndex < 0 || levelIndex >= levels.Length) return $"there is no level {levelIndex} (the levels are 0 to {levels.Length - 1})";
        return LevelProblem(levels[levelIndex]);
    }

    /// <summary>Why a level's entries cannot be played, or none (see <see cref="Problem"/>).</summary>
    public static string? LevelProblem(SunBedSortingLevel? level)
    {
        if (level?.levelObjects is not { } objects || objects.Length < PlaceCount)
            return $"a level needs {PlaceCount} entries, this one has {level?.levelObjects?.Length ?? 0}";
        Span<int> counts = stackalloc int[4];
        for (int i = 0; i < PlaceCount; i++)
        {
            int t = (int)objects[i];
            if ((uint)t > (uint)ObjectToSortType.Empty) return $"entry {i} is {t}, no kind of item";
            counts[t]++;
        }
        for (int c = 0; c < 3; c++)
            if (counts[c] % PlacesPerBed != 0) return $"it has {counts[c]} {(ObjectToSortType)c} items, which no bed of {PlacesPerBed} can sort";
        if (counts[(int)ObjectToSortType.Empty] == 0) return "it has no free place, so nothing can move";
        return null;
    }

    /// <summary>Every bed checks itself; the ghosts show on the free places; the level is won once every ring lies on a finished bed.</summary>
    public void ControlLevel()
    {
        controlLevelFinished = false;
        ControlPlacements?.Invoke();
        bool allRight = true;
        foreach (ObjectToSort item in objectToSorts)
            if (!item.isPlacedRight) allRight = false;
        foreach (ObjectPlace place in objectPlaces)
            place.ghostObject.SetActive(place.objectToSort == null);
        controlLevelFinished = true;
        if (allRight && !_won)
        {
            // The win is started once: nothing can be moved after it, but a late release still checks the beds.
            _won = true;
            StartCoroutine(WinLate());
        }
    }

    public void GetScore(int amount) => _sunBedSortingMiniGameManager.GainScore(amount);

    private IEnumerator WinLate()
    {
        VibrationManager.Vibrate(HapticTypes.Success);
        yield return new WaitForSeconds(WinDelay);
        _sunBedSortingMiniGameManager.FinishMiniGame(true);
    }

    [StaticReset]
    internal static void ResetStatics() => Instance = null;
}
