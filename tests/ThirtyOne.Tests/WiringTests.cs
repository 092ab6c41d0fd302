using System.Reflection;
using ThirtyOne.Engine;

namespace ThirtyOne.Tests;

/// The scene builder sets every reference a component declares; a forgotten one fails here, by name,
/// instead of as a null reference somewhere in the middle of a game.
public class WiringTests
{
    private static readonly NullabilityInfoContext Nullability = new();

    /// Every reference field of every awake component in the scene that is declared non-null but holds
    /// null. A component that has not woken yet may still set its own references when it does.
    private static List<string> Unset(Scene scene)
    {
        var components = new List<Component>();
        foreach (var root in scene.RootObjects) root.GetComponentsInChildren(components, includeInactive: true);
        var unset = new List<string>();
        foreach (var component in components.Where(c => c.Awoken))
        {
            for (var type = component.GetType(); type != null && type.Assembly == typeof(Component).Assembly; type = type.BaseType)
            {
                const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var field in type.GetFields(own))
                {
                    if (field.FieldType.IsValueType || Nullability.Create(field).ReadState == NullabilityState.Nullable) continue;
                    if (field.GetValue(component) == null) unset.Add($"{component.GameObject.Name}: {type.Name}.{field.Name}");
                }
            }
        }
        return unset.Distinct().ToList();
    }

    [Fact]
    public void Every_reference_of_every_component_is_set_when_the_scene_is_built_and_once_a_game_is_dealt()
    {
        var t = new TestGame(seed: 3);
        Assert.Empty(Unset(t.Scene));

        // Cards, seats, coins and table messages come from templates during a game.
        t.Click(t.Game.PlayButton);
        t.RunUntil(() => t.Game.Turn.GetTurn() != 2 && !t.Game.Handler._isMoving);
        Assert.Empty(Unset(t.Scene));

        // Every hidden screen and panel shown once, so that every component has woken.
        var objects = new List<GameObject>();
        foreach (var root in t.Scene.RootObjects) Collect(root, objects);
        foreach (var obj in objects) obj.SetActive(true);
        Assert.Empty(Unset(t.Scene));
    }

    private static void Collect(GameObject obj, List<GameObject> into)
    {
        into.Add(obj);
        foreach (var child in obj.Children) Collect(child, into);
    }
}
