using Doorbound.Audio;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Storage;
using Doorbound.Game.Flow;

namespace Doorbound.Tests.Audio;

/// <summary>The volume and the mute: their steps, and that they are saved in a form the preferences accept.</summary>
public sealed class SoundSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("doorbound-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Volume_steps_down_to_silence_and_back_and_mute_comes_and_goes_and_both_are_kept()
    {
        string file = Path.Combine(_dir, "prefs.json");
        var log = new Log();
        var settings = new SoundSettings(new Preferences(file, log, SavedValues.Rules()));
        Assert.Equal((80, false, 0.8f), (settings.Volume, settings.Muted, settings.Loudness));

        var seen = new List<int>();
        for (int i = 0; i < 6; i++) { settings.NextVolume(); seen.Add(settings.Volume); }
        Assert.Equal(new[] { 60, 40, 20, 0, 100, 80 }, seen);

        settings.ToggleMute();
        Assert.Equal((true, 0f, "Sound: muted (M)"), (settings.Muted, settings.Loudness, settings.Label));
        settings.NextVolume(); // choosing a volume unmutes
        Assert.False(settings.Muted);
        settings.ToggleMute();

        var capture = new MemoryLogSink();
        var log2 = new Log();
        log2.AddSink(capture);
        var again = new SoundSettings(new Preferences(file, log2, SavedValues.Rules()));
        Assert.Equal((60, true), (again.Volume, again.Muted));
        Assert.Empty(capture.Lines); // what was saved is what the game saves: nothing is set aside as damaged
        Assert.False(File.Exists(file + ".bad"));
    }
}
