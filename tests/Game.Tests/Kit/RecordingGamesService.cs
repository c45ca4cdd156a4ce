using Pairline.Game.Progress;

namespace Pairline.Game.Tests;

/// <summary>
/// The one games-service fake of the tests: signed in or not as the test says, it counts its activations
/// and keeps the other requests ("SignIn", "achievement N", "save"); it talks to no service.
/// </summary>
internal sealed class RecordingGamesService : GooglePlay
{
    public bool SignedIn { get; set; }
    public int Activations { get; private set; }
    public List<string> Calls { get; } = new();

    public override bool GetIsAuthenticated() => SignedIn;
    public override void Activate() => Activations++;
    public override void SignIn(bool isSilent) => Calls.Add("SignIn");
    public override void AddAchievement(int achievement_index) => Calls.Add("achievement " + achievement_index);
    public override void Save() => Calls.Add("save");
}
