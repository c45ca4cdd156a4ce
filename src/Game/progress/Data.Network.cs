using Pairline.Game.Platform;

namespace Pairline.Game.Progress;

// The known network state (the state store's two network flags).
public partial class Data
{
    /// <summary>Asks the platform for the network and, when told to and the state changed, refreshes the screens.</summary>
    public void SetInternetReachability(bool isUpdateScreens)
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
        if (isUpdateScreens && GetIsInternetReachability() != previous)
        {
            controller.UpdateScreens();
            if (GetIsInternetReachability())
            {
                controller.Social_Activate();
                controller.Social_SignIn();
            }
        }
    }
}
