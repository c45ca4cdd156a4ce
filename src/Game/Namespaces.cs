// Every folder of the game has its namespace; the project imports them all (see Game.csproj),
// so components of different folders can name each other directly.
#pragma warning disable IDE0161
namespace Pairline.Game.Core { internal static class NamespaceAnchor { } }
namespace Pairline.Game.Progress { internal static class NamespaceAnchor { } }
namespace Pairline.Game.Play { internal static class NamespaceAnchor { } }
namespace Pairline.Game.Play.Rules { internal static class NamespaceAnchor { } }
namespace Pairline.Game.Screens { internal static class NamespaceAnchor { } }
namespace Pairline.Game.Services { internal static class NamespaceAnchor { } }
namespace Pairline.Game.Templates { internal static class NamespaceAnchor { } }
