using Pairline.Game.Platform;

namespace Pairline.Game.Progress;

// The known network state (the state store's two network flags).
public partial class Data
{
    /// <summary>Asks the platform for the network; true when the known state changed.</summary>
    public bool RefreshInternetReachability()
    {
        var previous = GetIsInternetReachability();
        NetworkReachability reachability;
        try
        {
            reachability = main.Platform.Network.Reachability;
        }
        catch (Exception e)
        {
            // A query that fails tells us nothing about the network: count it as offline.
            Scene.Log("network query failed: " + e.Message);
            reachability = NetworkReachability.NotReachable;
        }
        SetIsSetInternetReachability(true);
        SetIsInternetReachability(reachability != NetworkReachability.NotReachable);
        return GetIsInternetReachability() != previous;
    }
}
