/*
 * Scans three assemblies by reflection for subclasses of Component and fails when one overrides
 * Update without HasUpdate, or the reverse. Offenders are gathered first, so a single failure
 * names them all.
 */
using System.Reflection;
using Pairline.Engine;

namespace Pairline.Desktop.Tests;

/// <summary>What the natively compiled build relies on, checked in the JIT build where reflection still sees everything.</summary>
public class NativeBuildTests
{
    [Fact]
    public void Every_component_with_a_frame_update_says_so()
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(Pairline.Game.Core.GameApp).Assembly, typeof(DesktopHost).Assembly };
        var wrong = new List<string>();
        var checkedTypes = 0;
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Component))))
        {
            var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)])!;
            var hasUpdate = type.GetProperty(nameof(Component.HasUpdate))!.GetMethod!;
            // DeclaringType is the class whose version the type ends up with, so an override
            // inherited from an intermediate base counts for both members.
            var overridesUpdate = update.DeclaringType != typeof(Component);
            var saysSo = hasUpdate.DeclaringType != typeof(Component);
            checkedTypes++;
            if (overridesUpdate != saysSo)
            {
                wrong.Add(type.FullName!);
            }
        }
        // An empty scan would find no offenders and pass, so the count proves that types were
        // really checked.
        Assert.True(checkedTypes > 20, $"only {checkedTypes} component types found");
        Assert.True(wrong.Count == 0, "these components override Update without 'public override bool HasUpdate => true' (or the other way round): " + string.Join(", ", wrong));
    }
}
