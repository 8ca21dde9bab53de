using GameMechBehaviours.Level.Enums;
using static Managers.MiniGameSystemManager;

namespace GameMechBehaviours.Level;

/// <summary>What a kind does with a level id whose small letter lies beyond its variants.</summary>
public enum VariantPolicy
{
    /// <summary>The id plays variant (small-letter index modulo the count): every id of the letter is a level.</summary>
    Wrap,

    /// <summary>Only ids up to the count are levels; one beyond it has no record, and the level list skips it with a warning.</summary>
    Validate,
}

/// <summary>
/// The level variants a kind declares: how many there are and what an id beyond them plays. A kind's level
/// records follow from it: for a level id of the kind's letter, the small letter's index (a = 0) is the
/// variant handed to the mini-game ("Kb" plays variant 1).
/// </summary>
public sealed record LevelVariants
{
    public const int IdsPerLetter = 26;

    private LevelVariants(int count, VariantPolicy policy)
    {
        if (count < 1 || count > IdsPerLetter)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"a kind has 1 to {IdsPerLetter} variants");
        Count = count;
        Policy = policy;
    }

    public int Count { get; }
    public VariantPolicy Policy { get; }

    /// <summary><paramref name="count"/> variants; any id of the letter plays one, wrapping round.</summary>
    public static LevelVariants Wrap(int count) => new(count, VariantPolicy.Wrap);

    /// <summary><paramref name="count"/> variants; ids beyond them are not levels of this kind.</summary>
    public static LevelVariants Validate(int count) => new(count, VariantPolicy.Validate);

    /// <summary>The variant an id plays (its small letter's index under the policy), or none when the id is beyond a validated kind's variants.</summary>
    public int? VariantOf(LevelIDs id)
    {
        int index = (int)id % 100;
        if (index < Count) return index;
        return Policy == VariantPolicy.Wrap ? index % Count : null;
    }

    /// <summary>The kind's records: one for every id of its letter that the policy accepts, in id order.</summary>
    public IReadOnlyList<LevelData> Records(MiniGameTypes type)
    {
        var records = new List<LevelData>(Policy == VariantPolicy.Wrap ? IdsPerLetter : Count);
        for (int i = 0; i < IdsPerLetter; i++)
        {
            var id = (LevelIDs)((int)type * 100 + i);
            if (VariantOf(id) is int variant) records.Add(new LevelData(id, type, variant));
        }
        return records.AsReadOnly();
    }

    /// <summary>The level id of a kind's variant ("Kb" for WaterBall's variant 1).</summary>
    public static LevelIDs IdOf(MiniGameTypes type, int variant)
    {
        if (variant < 0 || variant >= IdsPerLetter) throw new ArgumentOutOfRangeException(nameof(variant), variant, $"ids carry variants 0 to {IdsPerLetter - 1}");
        return (LevelIDs)((int)type * 100 + variant);
    }
}
