using com.movarta.sdk;
using Engine;

// Saves a store in a loop, printing one line per frame, until it is killed.
// usage: KillChild prefs|userdata DATA_DIR
if (args.Length < 2 || args[0] is not ("prefs" or "userdata"))
{
    Console.Error.WriteLine("usage: KillChild prefs|userdata DATA_DIR");
    return 2;
}
Debug.EchoToConsole = false;
World world = World.Create(new WorldOptions { DataDirectory = args[1] });
// A test run never reaches the desktop: no address opens, no clipboard or network is asked.
Platform.BindFakes();
string pad = new('x', 4096);
if (args[0] == "userdata")
{
    // The SDK's start-up stages: the user data loads and the runtime relay drives its late-frame writes.
    Boot.Start(world, [typeof(UserData).Assembly], null, null);
    for (int i = 1; ; i++)
    {
        UserData.Save("n", i);
        UserData.Save("payload", pad + i);
        UserData.Save("half", i / 2.0);
        UserData.Save("even", i % 2 == 0);
        if (i == 1 || i % 7 == 0) UserData.ForceSyncSaveData(); // the first line is printed only once a file exists
        world.Step(1f / 60f);
        Console.Out.WriteLine(i);
        Console.Out.Flush();
    }
}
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
