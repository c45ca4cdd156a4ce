/*
 * Starts the game on a headless host with a fake platform and no content, then checks the objects
 * built in the first frames: five layers, blackout and curtain. A second test uses reflection to
 * keep the state classes free of a field typed as the controller.
 */
using Pairline.Engine;
using Pairline.Game.Core;
using Pairline.Game.Platform;

namespace Pairline.Game.Tests.Core;

public class SkeletonTests
{
    [Fact]
    public void StartBuildsLayersBlackoutAndCurtain()
    {
        var host = new HeadlessHost();
        var app = GameApp.Start(host.Scene, FakePlatform.Create(host.Scene));
        host.Frames(2);
        var c = app.Controller;
        Assert.Equal(5, c.Layers.Count);
        // Depth falls by one per layer, so Layer_3, the blackout's parent, sits at Z = -3 and the
        // curtain's Layer_2 at -2.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal("Layer_" + i, c.Layers[i].Name);
            Assert.Equal(-i, c.Layers[i].LocalPosition.Z);
            Assert.Same(host.Scene.Canvas, c.Layers[i].Parent);
        }
        Assert.False(c.Blackout!.ActiveSelf);
        Assert.Same(c.Layers[3], c.Blackout.Parent);
        Assert.Same(c.Layers[2], c.PageRelocation!.Parent);
        // No content at all: the damage page says so instead of an empty window.
        Assert.Equal("[{\"name\":\"PageDamage\",\"active\":true}]", app.Controller.DumpPages().ToJsonString());
    }

    [Fact]
    public void TheStateStoreHoldsNoReferenceToTheCoordinator()
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic;
        // Add a new state class to this list by hand. The comparison is on the exact declared
        // type, and static fields are not looked at.
        foreach (var type in new[] { typeof(Pairline.Game.Progress.Data), typeof(Pairline.Game.Progress.Achievements),
                     typeof(Pairline.Game.Progress.UserRecord), typeof(Pairline.Game.Progress.Session), typeof(Pairline.Game.Content.ContentStore),
                     typeof(Pairline.Game.Progress.LevelProgress), typeof(Pairline.Game.Progress.LevelResults), typeof(Pairline.Game.Progress.LevelChoice) })
        {
            Assert.DoesNotContain(type.GetFields(all), f => f.FieldType == typeof(Controller));
        }
    }

}
