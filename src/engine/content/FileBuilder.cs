/*
 * Turns parsed JSON nodes into detached objects, components and member values for one file, and
 * keeps that file's ids. ContentSceneSource makes a new builder per file, calls BuildObject for
 * each root, then SetMembers once; for a template it then calls Locate, so that copies can be
 * addressed by the same ids. The first pass fills two pieces of state, the id table and the list
 * of components waiting for values, and the second pass reads both. A node with a "template" key
 * goes back through the source, which may build another file with its own builder, and the result
 * is cloned. Data assets and the build list skip the object passes and use only SetMember or
 * CheckKeys.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Content;

/// <summary>
/// Builds the objects of one content file (a scene or a template) detached, in two passes: first every object,
/// component and id, then every member value, so a reference may point at anything in the file. Ids of a
/// template instance's inner objects are reachable as <c>instanceId/innerId</c>. A data-asset file uses a
/// builder without objects (references are not allowed there).
/// </summary>
internal sealed class FileBuilder
{
    /// <summary>
    /// These two lists only supply the "allowed" text of an error; the key itself is accepted or
    /// refused by the switches in BuildObject, BuildInstance and ApplyObjectField. A new key has to
    /// be added in both places.
    /// </summary>
    private static readonly string[] _objectKeys = { "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children" };
    private static readonly string[] _instanceKeys = { "template", "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "set" };

    /// <summary>
    /// Shared by the builders of all files, so a type's members are listed and indexed once rather
    /// than per file.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> _members = new();

    /// <summary>
    /// Maps an id to a GameObject or a Component, in one namespace, so an object and a component
    /// cannot share an id. Plain ids contain no '/', which keeps them apart from the joined ids of
    /// template instances.
    /// </summary>
    private readonly Dictionary<string, object> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Components in build order with the JSON object that holds their values. A component inside a
    /// template copy is listed only when the instance's "set" names it.
    /// </summary>
    private readonly List<(Component Component, JsonNode Node)> _pending = new();
    private readonly bool _objectsAllowed;

    public FileBuilder(ContentSceneSource source, string file, bool objectsAllowed)
    {
        Source = source;
        File = file;
        _objectsAllowed = objectsAllowed;
    }

    public ContentSceneSource Source { get; }

    /// <summary>The file, relative to the content root.</summary>
    public string File { get; }

    /// <summary>First pass: builds an object and its subtree (components constructed, members not yet set).</summary>
    public GameObject BuildObject(JsonNode node, Transform? parent)
    {
        if (!node.IsObject)
        {
            throw ValueReader.Wrong(this, node, "an object");
        }

        // An instance takes its components and children from the template, so "components" or
        // "children" beside "template" ends as an unknown key.
        if (node.Get("template") is JsonNode templateName)
        {
            return BuildInstance(node, templateName, parent);
        }

        var go = new GameObject("GameObject", null);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }

        // Both lists are held back until every key has been read, so the key order in the file
        // does not matter: with "children" written before "components", the object's own
        // components are still built, and later given values, before those of its children.
        JsonNode? components = null;
        JsonNode? children = null;
        foreach (JsonNode m in node.Children)
        {
            switch (m.Key)
            {
                case "id":
                    AddId(m, go);
                    break;
                case "components":
                    components = ContentLimits.Count(RequireArray(m), ContentLimits.MaxComponents, "components", File);
                    break;
                case "children":
                    children = ContentLimits.Count(RequireArray(m), ContentLimits.MaxChildren, "children", File);
                    break;
                default:
                    if (!ApplyObjectField(go, m))
                    {
                        throw UnknownKey(m, _objectKeys);
                    }

                    break;
            }
        }

        if (components is JsonNode list)
        {
            foreach (JsonNode c in list.Children)
            {
                BuildComponent(go, c);
            }
        }

        if (children is JsonNode kids)
        {
            foreach (JsonNode child in kids.Children)
            {
                BuildObject(child, go.Transform);
            }
        }

        return go;
    }

    /// <summary>Second pass: sets every member value; all ids of the file are known by now.</summary>
    public void SetMembers()
    {
        foreach ((Component component, JsonNode node) in _pending)
        {
            foreach (JsonNode m in node.Children)
            {
                switch (m.Key)
                {
                    case "type":
                    case "id":
                        break;
                    case "enabled":
                        // The flag is read before the type is checked, so a malformed value is
                        // reported ahead of a component that has no such flag.
                        bool enabled = (bool)ValueReader.Read(typeof(bool), m, this)!;
                        if (component is not Behaviour b)
                        {
                            throw ContentException.At(File, m, $"{component.GetType().Name} has no enabled flag (it is not a Behaviour)");
                        }

                        b.Enabled = enabled;
                        break;
                    default:
                        SetMember(component, m);
                        break;
                }
            }
        }

        // The entries are spent; left in place, a second call would write every value again.
        _pending.Clear();
    }

    /// <summary>Sets one member of a component, record or data asset from a key of its JSON object.</summary>
    public void SetMember(object target, JsonNode m)
    {
        // The runtime type decides which members exist, so a subclass's own members are found even
        // though the caller holds a base type.
        Type type = target.GetType();
        if (!MembersOf(type).TryGetValue(m.Key!, out ContentMember? member))
        {
            throw UnknownMember(type, m);
        }

        object? value = ValueReader.Read(member.Type, m, this);
        try
        {
            member.SetValue(target, value);
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps an exception thrown by the member's setter, so the inner one is
            // reported, with the place in the JSON that caused it.
            throw ContentException.At(File, m, $"setting {type.Name}.{member.Name} failed: {e.InnerException?.Message}", e.InnerException);
        }
    }

    /// <summary>Resolves <c>{"ref": "id"}</c> for a member of this type (object, transform or component).</summary>
    public object Reference(Type type, JsonNode id)
    {
        if (!_objectsAllowed)
        {
            throw ContentException.At(File, id, "a data asset cannot refer to scene objects");
        }

        if (id.Kind != JsonKind.String)
        {
            throw ValueReader.Wrong(this, id, "an id string");
        }

        // Only complete once the first pass is over; a lookup made during that pass would miss ids
        // further down the file.
        if (!_ids.TryGetValue(id.Text!, out object? target))
        {
            throw ContentException.At(File, id, $"no object or component in this file has the id \"{id.Text}\"");
        }

        // An object member accepts a component's id too and gets the object that owns the
        // component; the transform case below works the same way.
        if (type == typeof(GameObject))
        {
            return target is Component c ? c.GameObject : target;
        }

        if (type == typeof(Transform))
        {
            return target is Component c ? c.Transform : ((GameObject)target).Transform;
        }

        // An object's id also serves a component member: the object is searched for a component of
        // the member's type, and having none is an error.
        if (target is GameObject go)
        {
            return go.GetComponent(type) ?? throw ContentException.At(File, id, $"the object \"{id.Text}\" ({go.Name}) has no {type.Name}");
        }

        // A component's id means exactly that component. The other components of its object are
        // not searched, even if one has the wanted type.
        return type.IsInstanceOfType(target)
            ? target
            : throw ContentException.At(File, id, $"the component \"{id.Text}\" is a {target.GetType().Name}, not a {type.Name}");
    }

    /// <summary>The detached prototype of a template named by a string node.</summary>
    public GameObject Template(JsonNode name) => Source.TemplateFor(name, this).Prototype;

    /// <summary>
    /// The name must already be known to be a string node, because the source uses its text without
    /// checking the kind; the same holds for NamedAsset.
    /// </summary>
    public DataAsset DataAsset(Type type, JsonNode name) => Source.DataAssetFor(type, name, this);

    /// <summary>
    /// Unlike a missing template or data asset, an unknown name here does not fail the load: the
    /// result is a placeholder or null, with a warning.
    /// </summary>
    public object? NamedAsset(Type type, JsonNode name) => Source.NamedAssetFor(type, name, this);

    /// <summary>Where an id of this file sits under a root: child indices from the root, then a component index (−1 for the object).</summary>
    public Dictionary<string, (int[] Path, int Component)> Locate(GameObject root)
    {
        // Positions are stored rather than objects because each instance is a separate clone.
        // Joined ids of nested instances are included, so "lamp/bulb" in a template becomes
        // "a/lamp/bulb" for an instance "a".
        var located = new Dictionary<string, (int[] Path, int Component)>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, object> pair in _ids)
        {
            GameObject go = pair.Value is Component c ? c.GameObject : (GameObject)pair.Value;
            var path = new List<int>();
            // Walks from the object up to the root, inserting at the front so that the path reads
            // downwards: the first child of the root's third child gives [2, 0], and the root
            // itself an empty path. The root must be an ancestor of every id's object, or the walk
            // runs off the top.
            for (Transform t = go.Transform; t != root.Transform; t = t.Parent!)
            {
                path.Insert(0, t.GetSiblingIndex());
            }

            int component = pair.Value is Component comp ? go.ComponentList.IndexOf(comp) : -1;
            located[pair.Key] = (path.ToArray(), component);
        }

        return located;
    }

    private GameObject BuildInstance(JsonNode node, JsonNode templateName, Transform? parent)
    {
        TemplateEntry entry = Source.TemplateFor(templateName, this);
        // The prototype is kept by name and shared by later instances, so only the clone may be
        // parented or changed.
        GameObject go = ObjectCloner.Clone(entry.Prototype);
        if (parent != null)
        {
            go.Transform.SetParent(parent, false);
        }

        JsonNode? id = null;
        JsonNode? set = null;
        foreach (JsonNode m in node.Children)
        {
            if (m.Key == "id")
            {
                id = m;
            }
            else if (m.Key == "set")
            {
                set = m.IsObject ? m : throw ValueReader.Wrong(this, m, "an object of component ids, each with the members to set");
            }
            else if (m.Key != "template" && !ApplyObjectField(go, m))
            {
                throw UnknownKey(m, _instanceKeys);
            }
        }

        // An instance without an id is still built, but nothing in this file can then refer to the
        // objects inside it.
        if (id is JsonNode instanceId)
        {
            AddId(instanceId, go);
            foreach (KeyValuePair<string, (int[] Path, int Component)> inner in entry.Ids)
            {
                // A plain assignment cannot overwrite another entry: AddId has just proved the
                // instance id unique and free of '/', and the template's own ids are distinct.
                _ids[instanceId.Text + "/" + inner.Key] = Find(go, inner.Value);
            }
        }

        if (set is JsonNode values)
        {
            // Does not depend on the instance having an id, since the keys are looked up in the
            // template's table.
            SetInside(go, entry, values);
        }

        return go;
    }

    /// <summary>
    /// An instance's <c>"set"</c>: member values for components inside the copy, keyed by the template's component
    /// ids. They are set in the second pass, after the template's own values, so references resolve in this file.
    /// </summary>
    private void SetInside(GameObject copy, TemplateEntry entry, JsonNode set)
    {
        foreach (JsonNode target in set.Children)
        {
            // An id that belongs to an object has component index −1 and is refused like an
            // unknown one, because only components take values here.
            if (!entry.Ids.TryGetValue(target.Key!, out (int[] Path, int Component) at) || at.Component < 0)
            {
                throw ContentException.At(File, target, $"the template has no component with the id \"{target.Key}\"");
            }

            if (!target.IsObject)
            {
                throw ValueReader.Wrong(this, target, "an object of member values");
            }

            // Refused here because SetMembers skips "type" without a word.
            if (target.Get("type") is JsonNode typeKey)
            {
                throw ContentException.At(File, typeKey, "a \"set\" entry gives member values only; the component's type comes from the template");
            }

            _pending.Add(((Component)Find(copy, at), target));
        }
    }

    /// <summary>
    /// The reverse of Locate: path [2, 0] with component 1 takes child 2, then its child 0, then
    /// the second entry of its component list. It holds only while the copy has the prototype's
    /// order of children and components, so it must run before anything in the copy is added,
    /// removed or moved.
    /// </summary>
    private static object Find(GameObject copy, (int[] Path, int Component) at)
    {
        GameObject target = copy;
        foreach (int i in at.Path)
        {
            target = target.Transform.GetChild(i).GameObject;
        }

        return at.Component < 0 ? target : target.ComponentList[at.Component];
    }

    private void BuildComponent(GameObject go, JsonNode c)
    {
        if (!c.IsObject)
        {
            throw ValueReader.Wrong(this, c, "a component object {\"type\": \"Name\", ...}");
        }

        JsonNode typeNode = c.Get("type") ?? throw ContentException.At(File, c, "a component needs a \"type\"");
        if (typeNode.Kind != JsonKind.String)
        {
            throw ValueReader.Wrong(this, typeNode, "a component type name");
        }

        // FindComponent also refuses types without a public parameterless constructor, which the
        // creation below relies on.
        Type type = ContentTypes.FindComponent(typeNode.Text!, out string? problem) ?? throw ContentException.At(File, typeNode, problem!);

        Component component;
        try
        {
            component = (Component)Activator.CreateInstance(type)!;
        }
        catch (TargetInvocationException e)
        {
            throw ContentException.At(File, typeNode, $"constructing {type.Name} failed: {e.InnerException?.Message}", e.InnerException);
        }

        // Attached in the first pass, so that a reference by object id can find this component
        // whichever of the two comes first in the file.
        go.AddComponent(component);
        if (c.Get("id") is JsonNode id)
        {
            AddId(id, component);
        }

        _pending.Add((component, c));
    }

    /// <summary>Sets name, tag, layer, active flag or a part of the local pose; false for any other key.</summary>
    private bool ApplyObjectField(GameObject go, JsonNode m)
    {
        switch (m.Key)
        {
            case "name":
                go.Name = m.Kind == JsonKind.String ? ContentLimits.Text(m.Text!, ContentLimits.MaxNameLength, File, m) : throw ValueReader.Wrong(this, m, "a name string");
                return true;
            case "tag":
                // A null value falls back to the untagged tag instead of leaving the tag null.
                go.Tag = (string?)ValueReader.Read(typeof(string), m, this) ?? GameObject.Untagged;
                return true;
            case "layer":
                go.Layer = ValueReader.ReadLayer(m, this);
                return true;
            case "active":
                // Sets only this object's flag; ContentSceneSource calls RecomputeActiveSilently
                // on the root once the members are set.
                go.SetActiveSilently((bool)ValueReader.Read(typeof(bool), m, this)!);
                return true;
            case "position":
                // Reading the vector first ensures there are three items for Bounded to index.
                // Each is checked on its own, so [0, 20000, 0] fails at the second item, being
                // past 10000.
                go.Transform.LocalPosition = Bounded(ValueReader.ReadVector3(m, this), m, ContentLimits.Position);
                return true;
            case "rotation":
                go.Transform.LocalRotation = ValueReader.ReadRotation(m, this);
                return true;
            case "scale":
                // A single number scales all axes alike: 2 gives (2, 2, 2). Zero fails, as its
                // size is below the minimum of 0.0001, while −1.5 passes because the bound ignores
                // the sign.
                if (m.Kind == JsonKind.Number)
                {
                    float s = ContentLimits.Scale(ValueReader.ReadFloat(m, this), File, m);
                    go.Transform.LocalScale = new Vector3(s, s, s);
                }
                else
                {
                    go.Transform.LocalScale = Bounded(ValueReader.ReadVector3(m, this), m, ContentLimits.Scale);
                }

                return true;
            default:
                // Leaves the error to the caller, which knows whether the object or the instance
                // key list applies.
                return false;
        }
    }

    /// <summary>A vector read from a 3-item array, each item checked against a bound.</summary>
    private Vector3 Bounded(Vector3 v, JsonNode list, Func<float, string, JsonNode, float> bound) => new(
        bound(v.X, File, list.Children[0]), bound(v.Y, File, list.Children[1]), bound(v.Z, File, list.Children[2]));

    private void AddId(JsonNode id, object target)
    {
        // The '/' is reserved for joining an instance's id to an inner id; allowing it here could
        // make a plain id clash with a joined one.
        if (id.Kind != JsonKind.String || string.IsNullOrEmpty(id.Text) || id.Text.Contains('/', StringComparison.Ordinal))
        {
            throw ValueReader.Wrong(this, id, "a non-empty id string without '/'");
        }

        if (!_ids.TryAdd(id.Text, target))
        {
            throw ContentException.At(File, id, $"the id \"{id.Text}\" is used twice in this file");
        }
    }

    private JsonNode RequireArray(JsonNode node) => node.IsArray ? node : throw ValueReader.Wrong(this, node, "an array");

    /// <summary>Rejects keys outside the allowed set (typos would otherwise be dropped silently).</summary>
    public void CheckKeys(JsonNode node, string[] allowed)
    {
        foreach (JsonNode m in node.Children)
        {
            // The comparison is exact, so "Scenes" is rejected where "scenes" is allowed.
            if (Array.IndexOf(allowed, m.Key) < 0)
            {
                throw UnknownKey(m, allowed);
            }
        }
    }

    private ContentException UnknownKey(JsonNode m, string[] allowed) =>
        ContentException.At(File, m, $"unknown key \"{m.Key}\" (allowed: {string.Join(", ", allowed)})");

    private static Dictionary<string, ContentMember> MembersOf(Type type) => _members.GetOrAdd(type, static t =>
    {
        var byName = new Dictionary<string, ContentMember>(StringComparer.Ordinal);
        foreach (ContentMember m in ContentMember.Of(t))
        {
            // If two members share a name, the first one ContentMember.Of lists is kept and the
            // later one cannot be set from content.
            byName.TryAdd(m.Name, m);
        }

        return byName;
    });

    private ContentException UnknownMember(Type type, JsonNode m)
    {
        string hint = string.Empty;
        foreach (ContentMember candidate in ContentMember.Of(type))
        {
            // The lookup that failed was case-sensitive, so a match here differs only in case:
            // "Speed" for a member "speed" yields the hint. Other misspellings get none.
            if (string.Equals(candidate.Name, m.Key, StringComparison.OrdinalIgnoreCase))
            {
                hint = $"; did you mean \"{candidate.Name}\"?";
                break;
            }
        }

        return ContentException.At(File, m, $"{type.Name} has no content member \"{m.Key}\"{hint}");
    }
}
