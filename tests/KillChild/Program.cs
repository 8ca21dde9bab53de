using Engine;

// Saves the preference store in a loop, printing one line per frame, until it is killed.
// usage: KillChild prefs DATA_DIR
if (args.Length < 2 || args[0] != "prefs")
{
    Console.Error.WriteLine("usage: KillChild prefs DATA_DIR");
    return 2;
}
Debug.EchoToConsole = false;
World world = World.Create(new WorldOptions { DataDirectory = args[1] });
string pad = new('x', 4096);
for (int i = 1; ; i++)
{
    PlayerPrefs.SetInt("n", i);
    PlayerPrefs.SetString("payload", pad + i);
    PlayerPrefs.SetFloat("half", i / 2f);
    if (i == 1 || i % 7 == 0) PlayerPrefs.Save(); // the first line is printed only once a file exists
    world.Step(1f / 60f);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
