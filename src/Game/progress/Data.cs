namespace Pairline.Game.Progress;

/// <summary>The state store of the running game.</summary>
public partial class Data : Component
{
}
