namespace App;

/// <summary>The composition root: which scene the program starts with and which services it binds.</summary>
internal static class Composition
{
    public static void BuildFirstScene()
    {
    }
}
