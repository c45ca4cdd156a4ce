/*
 * Assembles the GamePlatform of a headless test from the fake services, letting the caller replace
 * the texts, the random source or the content files; an argument left null falls back to the
 * fake's own service.
 */
using System.Text;
using Pairline.Engine;
using Pairline.Game.Platform;

namespace Pairline.Game.Tests;

/// <summary>The in-memory services every headless game of the tests runs on; the log goes to <c>log</c>.</summary>
internal static class TestPlatform
{
    public static GamePlatform Create(Scene scene, StringBuilder log, ITextTable? texts = null, Random? random = null, IContentFiles? content = null)
    {
        // The fake is built even when all three replacements are given, because the remaining
        // services and the log come from it.
        var fake = FakePlatform.Create(scene, log);
        return new GamePlatform
        {
            Content = content ?? fake.Content,
            DataFolder = fake.DataFolder,
            Texts = texts ?? fake.Texts,
            Analytics = fake.Analytics,
            Network = fake.Network,
            Links = fake.Links,
            Build = fake.Build,
            Clock = fake.Clock,
            Random = random ?? fake.Random,
            Log = fake.Log,
        };
    }
}
