namespace Pairline.Game.Content;

// The decoders sit on the loader's object as components; their decoding is in their own files.
public partial class LoaderLevels : Component
{
}

public partial class LoaderPacks : Component
{
}
