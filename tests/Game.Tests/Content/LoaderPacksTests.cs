/*
 * Checks that pack lists are read in file order, that an empty list is allowed, and that a faulty
 * list fails with an error that names the file and the problem.
 */
using Pairline.Game.Content;

namespace Pairline.Game.Tests.Content;

public class LoaderPacksTests
{
    [Fact]
    public void ReadsPacksInFileOrderIgnoringUnknownKeys()
    {
        var loader = new LoaderPacks();
        loader.SetJsonString("{\"packs\":[{\"id\":2,\"w\":6,\"h\":6,\"lid\":[3,4],\"name\":\"x\"},{\"id\":1,\"w\":5,\"h\":5,\"lid\":[1,2]}]}");
        var packs = loader.Load();
        Assert.Equal([2, 1], packs.Select(p => p.id));
        Assert.Equal([3, 4], packs[0].lid);
        Assert.Equal((6, 6), (packs[0].w, packs[0].h));
    }

    [Fact]
    public void EmptyListIsValid()
    {
        Assert.Empty(LoaderPacks.Decode("{\"packs\":[]}", "packs.json"));
    }

    /// <summary>
    /// Entries are counted from 0, so the second pack is reported as entry 1. In that row the first
    /// pack is valid, which shows that checking goes on past it. Level id 0 is refused as well.
    /// </summary>
    [Theory]
    [InlineData("{\"packs\":", "not valid JSON")]
    [InlineData("{\"packs\":[{\"id\":1,\"w\":5,\"h\":5}]}", "pack 1 (entry 0): a required key is missing: 'lid'")]
    [InlineData("{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":[1]},{\"id\":2,\"w\":0,\"h\":5,\"lid\":[2]}]}", "pack 2 (entry 1): grid size 0 x 5")]
    [InlineData("{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":[0]}]}", "level id outside")]
    [InlineData("{\"packs\":[{\"id\":1,\"w\":5,\"h\":5,\"lid\":null}]}", "\"lid\" is null")]
    public void FaultyListFailsNamingTheFile(string json, string problem)
    {
        var e = Assert.Throws<ContentFormatException>(() => LoaderPacks.Decode(json, "packs.json"));
        Assert.StartsWith("packs.json", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
