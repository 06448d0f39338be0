using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Broadside.Engine;

/// <summary>A field the engine keeps across a reused entity's lives and sets itself.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute { }

/// <summary>
/// How a reusable template's tree looked when its factory had just built it: each entity's own values and a copy
/// of each component, so the tree can be put back exactly so.
/// </summary>
internal sealed class FreshTree
{
    internal readonly Template Template;
    /// <summary>The tree's entities in creation order, the root first.</summary>
    internal readonly Entity[] Entities;
    internal readonly FreshEntity[] Fresh;
    /// <summary>Removed with its tree intact, waiting to be handed out again.</summary>
    internal bool Spare;

    internal FreshTree(Template template, List<Entity> entities)
    {
        Template = template;
        Entities = entities.ToArray();
        Fresh = new FreshEntity[Entities.Length];
        for (int i = 0; i < Entities.Length; i++) Fresh[i] = new FreshEntity(Entities[i]);
    }

    /// <summary>
    /// Whether the tree is still the one built: no entity removed on its own, none moved elsewhere. A part cut loose
    /// to stand alone in the scene counts when it is going in the same pass as the root.
    /// </summary>
    internal bool Intact()
    {
        for (int i = 0; i < Entities.Length; i++)
        {
            var e = Entities[i];
            var f = Fresh[i];
            if (e.IsRemoved) return false;
            if (e.Transform.Parent != f.Parent && !IsLoose(i)) return false;
            if (e.Transform.ChildCount > f.Children.Length) return false;
            for (int c = 0, k = 0; c < f.Children.Length; c++)
            {
                var child = f.Children[c];
                if (child.Parent == e.Transform)
                {
                    if (k >= e.Transform.ChildCount || e.Transform.GetChild(k) != child) return false;
                    k++;
                }
            }
            if (e.Components.Count != f.Components.Length) return false;
            for (int c = 0; c < f.Components.Length; c++)
                if (e.Components[c].GetType() != f.Components[c].GetType()) return false;
        }
        return true;
    }

    /// <summary>A part (not the root) cut loose from the tree and already asked to go.</summary>
    internal bool IsLoose(int i) => i > 0 && Entities[i].Transform.Parent == null && Entities[i].RemovalPending;
}

internal sealed class FreshEntity
{
    internal readonly string Name, Tag;
    internal readonly bool ActiveSelf;
    internal readonly System.Numerics.Vector3 Position;
    internal readonly float Rotation;
    internal readonly System.Numerics.Vector2 Scale;
    internal readonly Transform? Parent;
    internal readonly Transform[] Children;
    internal readonly Component[] Components;
    internal readonly Action<Component, Component>[] Copiers;

    internal FreshEntity(Entity e)
    {
        Name = e.Name;
        Tag = e.Tag;
        ActiveSelf = e.ActiveSelf;
        Position = e.Transform.LocalPosition;
        Rotation = e.Transform.LocalRotation;
        Scale = e.Transform.LocalScale;
        Parent = e.Transform.Parent;
        Children = new Transform[e.Transform.ChildCount];
        for (int i = 0; i < Children.Length; i++) Children[i] = e.Transform.GetChild(i);
        Components = new Component[e.Components.Count];
        Copiers = new Action<Component, Component>[Components.Length];
        for (int i = 0; i < Components.Length; i++)
        {
            Components[i] = e.Components[i].CopyForReuse();
            Copiers[i] = FieldCopier.For(Components[i].GetType());
        }
    }
}

/// <summary>Copies every instance field of a component type, its bases' included, from one instance to another.</summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<Component, Component>> Made = new();

    internal static Action<Component, Component> For(Type type) => Made.GetOrAdd(type, Make);

    /// <summary>The fields copied, most derived type first (a test hook).</summary>
    internal static List<FieldInfo> Fields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<KeptOnReuseAttribute>() == null) list.Add(f);
        return list;
    }

    private static Action<Component, Component> Make(Type type)
    {
        var dm = new DynamicMethod("Restore" + type.Name, null, new[] { typeof(Component), typeof(Component) }, typeof(Component).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        var to = il.DeclareLocal(type);
        var from = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, to);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, from);
        foreach (var f in Fields(type))
        {
            il.Emit(OpCodes.Ldloc, to);
            il.Emit(OpCodes.Ldloc, from);
            il.Emit(OpCodes.Ldfld, f);
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        return (Action<Component, Component>)dm.CreateDelegate(typeof(Action<Component, Component>));
    }
}
