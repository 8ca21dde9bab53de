using Engine;
using Game.Art;

namespace GameMechBehaviours.MiniGames.MiniGame_LetThemShower.Terrain;

/// <summary>Builds diggable sand and its cutters for a level template (inactive objects with their fields filled in).</summary>
public static class SandTerrainBuilder
{
    public sealed record Options
    {
        public float BlockSize { get; init; } = 1f;
        public int ResolutionX { get; init; } = 10;
        public int ResolutionY { get; init; } = 10;
        public float Depth { get; init; } = 1f;
        public float SimplifyEpsilonPercent { get; init; } = 1f;
        public Color Color { get; init; } = Palette.Sand;
    }

    /// <summary>A terrain whose lower-left corner is at <paramref name="position"/> (its blocks are built when it first becomes active).</summary>
    public static DestructibleTerrain Terrain(Transform parent, Vector3 position, Options? options = null, string name = "Sand")
    {
        Options o = options ?? new Options();
        GameObject go = Inactive(parent, name, position);
        DestructibleTerrain terrain = go.AddComponent<DestructibleTerrain>();
        terrain.material = Palette.Lit(o.Color);
        terrain.blockSize = o.BlockSize;
        terrain.resolutionX = o.ResolutionX;
        terrain.resolutionY = o.ResolutionY;
        terrain.depth = o.Depth;
        terrain.simplifyEpsilonPercent = o.SimplifyEpsilonPercent;
        go.SetActive(true);
        return terrain;
    }

    /// <summary>The finger digging cutter for <paramref name="terrain"/> (camera: the mini-game's unless given).</summary>
    public static RuntimeCircleClipper Digger(Transform parent, DestructibleTerrain terrain, Camera? camera = null, float diameter = 1.2f, float cameraDistance = 17f)
    {
        GameObject go = Inactive(parent, "Digger", Vector3.Zero);
        RuntimeCircleClipper digger = go.AddComponent<RuntimeCircleClipper>();
        digger.terrain = terrain;
        digger.mainCamera = camera;
        digger.diameter = diameter;
        digger.cameraZPosPreSet = -cameraDistance;
        go.SetActive(true);
        return digger;
    }

    /// <summary>A hole cut when the level starts, at <paramref name="position"/> (local to <paramref name="parent"/>).</summary>
    public static AwakeCircleClipper Hole(Transform parent, DestructibleTerrain terrain, Vector3 position, float diameter = 1.2f)
    {
        GameObject go = Inactive(parent, "Hole", position);
        AwakeCircleClipper hole = go.AddComponent<AwakeCircleClipper>();
        hole.terrain = terrain;
        hole.diameter = diameter;
        go.SetActive(true);
        return hole;
    }

    /// <summary>A new object under <paramref name="parent"/>, inactive so that its components wake with their fields set.</summary>
    private static GameObject Inactive(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go;
    }
}
