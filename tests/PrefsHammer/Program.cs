using Doorbound.Engine.Storage;

// Writes preferences as fast as it can until it is killed: the test kills it mid-write and checks the file.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: PrefsHammer <prefs file>");
    return 64;
}
var prefs = new Preferences(args[0]);
prefs.SetInt("Level", 0);
Console.Out.WriteLine("ready");
Console.Out.Flush();
for (int i = 0; ; i++)
{
    prefs.SetInt("Level", i);
    prefs.SetFloat("Zoom", i * 0.5f);
    prefs.SetInt("Padding" + (i % 50), i);
}
