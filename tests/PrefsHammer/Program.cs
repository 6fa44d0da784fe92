using Doorbound.Engine.Storage;

// Writes preferences as fast as it can until it is killed: the test kills it mid-write and checks the file.
// With --background the saves run off the calling thread; every 100 rounds it flushes and prints
// "saved N", a promise that Level N (or later) is on disk. With --exit-after-set N it sets Level to N in
// the background and returns at once, to show that a normal exit waits for the save.
if (args.Length is < 1 or > 3 || args.Length > 1 && args[1] is not ("--background" or "--exit-after-set"))
{
    Console.Error.WriteLine("usage: PrefsHammer <prefs file> [--background | --exit-after-set N]");
    return 64;
}
if (args.Length == 3 && args[1] == "--exit-after-set")
{
    new Preferences(args[0], saveInBackground: true).SetInt("Level", int.Parse(args[2]));
    return 0;
}
bool background = args.Length == 2;
var prefs = new Preferences(args[0], saveInBackground: background);
prefs.SetInt("Level", 0);
prefs.Flush();
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (int i = 0; ; i++)
{
    prefs.SetInt("Level", i);
    prefs.SetFloat("Zoom", i * 0.5f);
    prefs.SetInt("Padding" + (i % 50), i);
    if (background && i % 100 == 0)
    {
        prefs.Flush();
        Console.Out.WriteLine("saved " + i);
        Console.Out.Flush();
    }
}
