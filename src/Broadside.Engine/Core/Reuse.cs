using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Broadside.Engine;

/// <summary>A field the engine keeps across a reused entity's lives and sets itself.</summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptOnReuseAttribute : Attribute { }

/// <summary>One tree built by a reusable template: its entities in creation order, the root first.</summary>
internal sealed class FreshTree
{
    internal readonly FreshShape Shape;
    internal readonly Entity[] Entities;
    /// <summary>Removed with its tree intact, waiting to be handed out again.</summary>
    internal bool Spare;

    internal FreshTree(FreshShape shape, Entity[] entities)
    {
        Shape = shape;
        Entities = entities;
    }

    internal Template Template => Shape.Template;

    /// <summary>
    /// Whether the tree is still the one built: no entity removed on its own, none moved elsewhere. A part cut loose
    /// to stand alone in the scene counts when it is going in the same pass as the root.
    /// </summary>
    internal bool Intact()
    {
        var fresh = Shape.Entities;
        for (int i = 0; i < Entities.Length; i++)
        {
            var e = Entities[i];
            var f = fresh[i];
            if (e.IsRemoved) return false;
            var parent = f.Parent < 0 ? null : Entities[f.Parent].Transform;
            if (e.Transform.Parent != parent && !IsLoose(i)) return false;
            if (e.Transform.ChildCount > f.Children.Length) return false;
            for (int c = 0, k = 0; c < f.Children.Length; c++)
            {
                var child = Entities[f.Children[c]].Transform;
                if (child.Parent != e.Transform) continue;
                if (k >= e.Transform.ChildCount || e.Transform.GetChild(k) != child) return false;
                k++;
            }
            if (e.Components.Count != f.Components.Length) return false;
            for (int c = 0; c < f.Components.Length; c++)
                if (e.Components[c].GetType() != f.Components[c].GetType()) return false;
        }
        return true;
    }

    /// <summary>A part (not the root) cut loose from the tree and already asked to go.</summary>
    internal bool IsLoose(int i) => i > 0 && Entities[i].Transform.Parent == null && Entities[i].RemovalPending;

    /// <summary>Puts every entity and component back as the template's factory leaves them.</summary>
    internal void Restore(Func<int> nextId)
    {
        var fresh = Shape.Entities;
        for (int i = 0; i < Entities.Length; i++) Entities[i].Restore(fresh[i], this, nextId());
        for (int i = 0; i < Entities.Length; i++)
        {
            var comps = Entities[i].Components;
            var f = fresh[i];
            for (int c = 0; c < comps.Count; c++) f.Copiers[c](comps[c], f.Components[c]);
        }
        // The pattern's references into its own tree stand for the same places in this one.
        foreach (var r in Shape.Inner)
        {
            var e = Entities[r.TargetEntity];
            object target = r.TargetComponent >= 0 ? e.Components[r.TargetComponent] : r.ToTransform ? e.Transform : e;
            r.Set(Entities[r.Entity].Components[r.Component], target);
        }
    }
}

/// <summary>
/// How a reusable template's tree looks when its factory has just built it, taken from its first build: each
/// entity's own values and a copy of each component. Every build of the template gives this same tree.
/// </summary>
internal sealed class FreshShape
{
    internal readonly Template Template;
    internal readonly FreshEntity[] Entities;
    internal readonly InnerReference[] Inner;

    internal FreshShape(Template template, Entity[] entities)
    {
        Template = template;
        var index = new Dictionary<Entity, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < entities.Length; i++) index[entities[i]] = i;
        Entities = new FreshEntity[entities.Length];
        for (int i = 0; i < entities.Length; i++) Entities[i] = new FreshEntity(entities[i], index);
        var inner = new List<InnerReference>();
        for (int i = 0; i < entities.Length; i++)
        {
            var comps = Entities[i].Components;
            for (int c = 0; c < comps.Length; c++)
            {
                foreach (var field in FieldCopier.Fields(comps[c].GetType()))
                {
                    // Only fields that can hold a piece of a tree.
                    if (field.FieldType.IsValueType || field.FieldType == typeof(string) || !MayHoldPart(field.FieldType)) continue;
                    var v = field.GetValue(comps[c]);
                    Entity? owner = v switch { Entity e => e, Transform t => t.Entity, Component k => k.Entity, _ => null };
                    if (owner == null || !index.TryGetValue(owner, out int at)) continue;
                    int comp = v is Component vc ? IndexOf(owner, vc) : -1;
                    inner.Add(new InnerReference(i, c, at, comp, v is Transform, FieldCopier.Setter(field)));
                }
            }
        }
        Inner = inner.ToArray();
    }

    private static bool MayHoldPart(Type t) => t == typeof(object) || typeof(Entity).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t)
        || typeof(Component).IsAssignableFrom(t) || t.IsInterface || (t.IsAssignableFrom(typeof(Component)));

    private static int IndexOf(Entity e, Component c)
    {
        for (int i = 0; i < e.Components.Count; i++)
            if (e.Components[i] == c) return i;
        return -1;
    }

    /// <summary>Whether another build of the template gave a tree of the same make (so the pattern fits it).</summary>
    internal bool Fits(Entity[] entities)
    {
        if (entities.Length != Entities.Length) return false;
        for (int i = 0; i < entities.Length; i++)
        {
            var comps = entities[i].Components;
            if (comps.Count != Entities[i].Components.Length || entities[i].Transform.ChildCount != Entities[i].Children.Length) return false;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c].GetType() != Entities[i].Components[c].GetType()) return false;
        }
        return true;
    }
}

/// <summary>A component field that points into its own tree: entity, transform or component, by place.</summary>
internal readonly record struct InnerReference(int Entity, int Component, int TargetEntity, int TargetComponent, bool ToTransform, Action<Component, object> Set);

internal sealed class FreshEntity
{
    internal readonly string Name, Tag;
    internal readonly bool ActiveSelf;
    internal readonly System.Numerics.Vector3 Position;
    internal readonly float Rotation;
    internal readonly System.Numerics.Vector2 Scale;
    /// <summary>Places in the tree (-1: no parent).</summary>
    internal readonly int Parent;
    internal readonly int[] Children;
    internal readonly Component[] Components;
    internal readonly Action<Component, Component>[] Copiers;

    internal FreshEntity(Entity e, Dictionary<Entity, int> index)
    {
        Name = e.Name;
        Tag = e.Tag;
        ActiveSelf = e.ActiveSelf;
        Position = e.Transform.LocalPosition;
        Rotation = e.Transform.LocalRotation;
        Scale = e.Transform.LocalScale;
        Parent = e.Transform.Parent == null ? -1 : index[e.Transform.Parent.Entity];
        Children = new int[e.Transform.ChildCount];
        for (int i = 0; i < Children.Length; i++) Children[i] = index[e.Transform.GetChild(i).Entity];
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

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Listed = new();
    private static readonly ConcurrentDictionary<FieldInfo, Action<Component, object>> Setters = new();

    /// <summary>The fields copied, most derived type first.</summary>
    internal static FieldInfo[] Fields(Type type) => Listed.GetOrAdd(type, ListFields);

    private static FieldInfo[] ListFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.GetCustomAttribute<KeptOnReuseAttribute>() == null) list.Add(f);
        return list.ToArray();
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

    /// <summary>Sets one reference field of a component (no boxing: the field holds an object).</summary>
    internal static Action<Component, object> Setter(FieldInfo field) => Setters.GetOrAdd(field, MakeSetter);

    private static Action<Component, object> MakeSetter(FieldInfo field)
    {
        var dm = new DynamicMethod("Set" + field.Name, null, new[] { typeof(Component), typeof(object) }, typeof(Component).Module, skipVisibility: true);
        var il = dm.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, field.DeclaringType!);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, field.FieldType);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        return (Action<Component, object>)dm.CreateDelegate(typeof(Action<Component, object>));
    }
}
