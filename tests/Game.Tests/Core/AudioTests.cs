/*
 * Checks what the game asks of the audio player, by reading the calls that the headless host
 * records. Each test starts the game with a small level pack and a saved user record whose sound
 * switch is on or off, then plays sounds by name or through the controller. Tests that look at
 * later calls clear the record first, because start-up itself plays the music when sound is on.
 */
using Pairline.Game.Core;
using Pairline.Game.Platform;
using Pairline.Game.Progress;
using Pairline.Game.Services;

namespace Pairline.Game.Tests.Core;

public class AudioTests
{
    private static CoreHarness Started(bool isAudioOn)
    {
        var h = new CoreHarness(configure: p =>
        {
            var content = (InMemoryContentFiles)p.Content;
            content.Files["packs.json"] = "{\"packs\":[{\"id\":1,\"w\":2,\"h\":1,\"lid\":[1]}]}";
            content.Files["levels_1.json"] = "{\"levels\":[{\"id\":1,\"w\":2,\"h\":1,\"cs\":[\"A0\",\"A1\"]}]}";
            ((InMemoryDataFolder)p.DataFolder).Files["data/usr"] =
                UserDataFile.Encode(new UserData { levels_stars = [0, 3], levels_moves = [0, 1], isAudioOn = isAudioOn });
        });
        // Start-up spreads over several frames. The loop ends as soon as the game reports itself
        // started, and after 30 frames without that the check below fails and shows the log.
        for (var i = 0; i < 30 && !h.Data.GetIsAppStarted(); i++)
        {
            h.Host.Frame();
        }
        Assert.True(h.Data.GetIsAppStarted(), h.LogText.ToString());
        return h;
    }

    /// <summary>
    /// The recorder's own list, not a copy: clearing it drops the calls made so far.
    /// </summary>
    private static List<(string Action, string Source)> Calls(CoreHarness h) => h.Host.Audio.Calls;

    [Fact]
    public void SourcesAreTheTwentyThreeNamesInOrder()
    {
        var h = Started(true);
        var audio = h.App.Audio;
        Assert.Equal(["MainTheme"], audio.Musics.Select(s => s.Clip));
        // The first name is the music and the other 22 are sounds, in the same order as the list
        // of names.
        Assert.Equal(Audio.SourceNames.Skip(1), audio.Sounds.Select(s => s.Clip));
        Assert.Equal(22, audio.Sounds.Count);
    }

    [Fact]
    public void StartWithSoundOnPlaysOnlyTheMusic()
    {
        var h = Started(true);
        Assert.Equal([("play", "MainTheme")], Calls(h).Where(c => c.Action == "play"));
    }

    [Fact]
    public void StartWithSoundOffIsSilent()
    {
        var h = Started(false);
        Assert.DoesNotContain(Calls(h), c => c.Action == "play");
        h.Controller.AudioPlay(Sound.Click);
        Assert.DoesNotContain(Calls(h), c => c.Action == "play");
    }

    [Theory]
    [InlineData("Record", true)]
    [InlineData("record", false)]
    [InlineData("RECORD", false)]
    [InlineData("Star_2", true)]
    [InlineData("Nothing", false)]
    [InlineData("", false)]
    public void TheSourceLookupIsExactAndCaseSensitive(string name, bool plays)
    {
        var h = Started(true);
        Calls(h).Clear();
        h.App.Audio.Play(name);
        Assert.Equal(plays ? [("play", name)] : [], Calls(h).Where(c => c.Action == "play"));
        // A failed lookup gives null, which equals no name, not even the empty one.
        Assert.Equal(plays, h.App.Audio.GetAudioSource(name)?.Clip == name);
    }

    [Fact]
    public void SwitchingOffPausesTheMusicAndStopsEverySoundAndOnResumesTheMusic()
    {
        var h = Started(true);
        h.Controller.AudioPlay(Sound.Win);
        Calls(h).Clear();

        // Switching takes two calls in this order: the data is changed, then the controller is
        // told to act on it.
        h.Data.SetUserIsAudioOn(false);
        h.Controller.ChangedIsAudioOn();
        Assert.Contains(("pause", "MainTheme"), Calls(h));
        Assert.Contains(("stop", "Win"), Calls(h));
        // Each of the 22 sounds is stopped, though Win is the only one that was started.
        Assert.Equal(22, Calls(h).Count(c => c.Action == "stop"));
        h.Controller.AudioPlay(Sound.Click);
        Assert.DoesNotContain(Calls(h), c => c.Action == "play");

        Calls(h).Clear();
        h.Data.SetUserIsAudioOn(true);
        h.Controller.ChangedIsAudioOn();
        // The music is the only thing to come back; the stopped Win is not played again.
        Assert.Equal([("play", "MainTheme")], Calls(h).Where(c => c.Action == "play"));
        Assert.DoesNotContain(Calls(h), c => c.Action == "stop");
        h.Controller.AudioPlay(Sound.Slide);
        Assert.Contains(("play", "Slide"), Calls(h));
    }
}
