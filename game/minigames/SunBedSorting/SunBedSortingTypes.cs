namespace GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;

/// <summary>What a place holds at the start of a level: an item of a colour, or nothing.</summary>
public enum ObjectToSortType
{
    Red = 0,
    Blue = 1,
    Green = 2,
    Empty = 3,
}

/// <summary>How a dragged item follows the pointer: at its own height, at its own depth, or on the plane facing the camera.</summary>
public enum PositionSetType
{
    StaticY = 0,
    StaticZ = 1,
    Free = 2,
}

/// <summary>One level: what each of the twelve places holds at the start, in place order (three per bed).</summary>
[Serializable]
public sealed class SunBedSortingLevel
{
    public ObjectToSortType[] levelObjects = [];
}

/// <summary>Something the player can pick up, drag and let go.</summary>
public interface IInteractable
{
    void OnPointerDown();
    void OnPointerUp();
    void OnDrag();
    bool AllowInteract();
}
