using GameMechBehaviours.MiniGames.MiniGame_SunBedSorting;
using static GameMechBehaviours.MiniGames.MiniGame_SunBedSorting.ObjectToSortType;

namespace Game.Tests.Play;

/// <summary>
/// The next move of a SunBedSorting level the way one can always win it: it takes one unfinished bed and a colour
/// (the one the bed holds most of) and, ring by ring, moves the other colours off that bed to free places elsewhere
/// and rings of its colour onto it, until the bed is finished; then the next bed. Each move is worked out from the
/// places as they are, so moves made in between (by anyone) only change what comes next.
/// </summary>
internal sealed class SunBedSortingSolver(IReadOnlyList<ObjectPlace> places)
{
    private int _bed = -1;
    private ObjectToSortType _colour;

    private ObjectPlace At(int bed, int k) => places[bed * SunBedSortingController.PlacesPerBed + k];

    private bool Finished(int bed) => At(bed, 0).Occupant is { IsPlacedRight: true };

    private int Count(int bed, ObjectToSortType colour)
    {
        int n = 0;
        for (int k = 0; k < SunBedSortingController.PlacesPerBed; k++) if (At(bed, k).Occupant?.Type == colour) n++;
        return n;
    }

    public (ObjectPlace From, ObjectPlace To) Next()
    {
        int beds = places.Count / SunBedSortingController.PlacesPerBed;
        if (_bed < 0 || Finished(_bed))
        {
            int best = -1;
            for (int b = 0; b < beds; b++)
            {
                if (Finished(b)) continue;
                foreach (ObjectToSortType c in new[] { Red, Blue, Green })
                    if (Loose(c) > 0 && Count(b, c) > best)
                        (best, _bed, _colour) = (Count(b, c), b, c);
            }
        }
        for (int k = 0; k < SunBedSortingController.PlacesPerBed; k++)
            if (At(_bed, k).Occupant is { } other && other.Type != _colour) return (At(_bed, k), FreeOutside(_bed));
        for (int k = 0; k < SunBedSortingController.PlacesPerBed; k++)
            if (At(_bed, k).Occupant == null)
                foreach (ObjectPlace q in places)
                    if (q.Occupant is { IsPlacedRight: false } ring && ring.Type == _colour && !OnBed(q, _bed)) return (q, At(_bed, k));
        throw new InvalidOperationException("no move left, yet the level is not won");
    }

    private int Loose(ObjectToSortType colour)
    {
        int n = 0;
        foreach (ObjectPlace q in places) if (q.Occupant is { IsPlacedRight: false } ring && ring.Type == colour) n++;
        return n;
    }

    private bool OnBed(ObjectPlace q, int bed)
    {
        for (int k = 0; k < SunBedSortingController.PlacesPerBed; k++) if (At(bed, k) == q) return true;
        return false;
    }

    private ObjectPlace FreeOutside(int bed)
    {
        foreach (ObjectPlace q in places) if (q.Occupant == null && !OnBed(q, bed)) return q;
        throw new InvalidOperationException("no free place outside the bed");
    }
}
