/*
 * Turns a ScenePlan into live objects in a World. Build applies the environment to the render
 * settings, then goes over the nodes twice while creation is deferred: the first pass makes
 * objects and components and records them in the BuildContext by index, the second sets the
 * component fields. Two passes are needed because a field may refer to an object or component that
 * comes later in the plan.
 */
using HeavyYard.Runtime.Core;
using HeavyYard.Runtime.Rendering;

namespace HeavyYard.Runtime.Scenes;

/// <summary>Creates a compiled scene in a world: objects, then components, then every field, then the hooks.</summary>
internal static class SceneBuilder
{
    public static void Build(ScenePlan plan, World world, ComponentRegistry registry)
    {
        var ctx = new BuildContext(plan, registry);
        var settings = RenderSettings.Of(world);
        settings.Reset();
        DataSpec.Apply(settings, plan.Environment, ctx);

        // Creation and enable hooks wait until every field is filled, references included.
        using (world.DeferCreation())
        {
            var nodes = plan.Nodes;
            for (int i = 0; i < nodes.Count; i++)
            {
                var n = nodes[i];
                // Reads an object made earlier in this loop, so the plan must list a parent before
                // its children; a negative Parent means a root.
                var parent = n.Parent >= 0 ? ctx.Objects[n.Parent].Transform : null;
                var o = world.CreateObject(n.Name, parent);
                o.Tag = n.Tag;
                o.Layer = n.Layer;
                o.Transform.SetLocalPositionAndRotation(n.Position, n.Rotation);
                o.Transform.LocalScale = n.Scale;
                if (!n.Active) o.SetActive(false);
                ctx.Objects[i] = o;
                foreach (var cp in n.Components)
                {
                    var c = registry.Create(cp.Type);
                    o.AddComponent(c);
                    ctx.Components[cp.Index] = c;
                }
            }
            for (int i = 0; i < nodes.Count; i++)
                foreach (var cp in nodes[i].Components)
                {
                    var c = ctx.Components[cp.Index];
                    foreach (var a in cp.Assignments)
                    {
                        // The current value is fetched only for a spec that asks for it and a
                        // member that can be read; otherwise Make gets null.
                        var current = a.Value.NeedsExisting && a.Member.CanRead ? a.Member.Get(c) : null;
                        try { a.Member.Set(c, a.Value.Make(ctx, current)); }
                        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
                        {
                            // A property setter refused the value: report it like any load error.
                            throw new SceneLoadException($"{cp.Type.Name}.{a.Member.Name} refused its value: {e.InnerException.Message}", cp.File, cp.Line, a.Member.Name);
                        }
                    }
                }
        }
    }
}
