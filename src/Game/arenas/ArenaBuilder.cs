using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Builds a parsed arena into an app: the grid cells from their templates under the root object "Arena",
/// the start points and markers, then the named objects with their parents, poses and component values.
/// A mistake throws <see cref="ArenaFormatException"/> and leaves nothing of the arena behind.
/// </summary>
public static class ArenaBuilder
{
    /// <summary>
    /// Checks what needs the app but no objects: templates registered, component types known, fields present,
    /// values of the right kind, and names that references use. Building checks the rest (a referenced object
    /// that lacks the component a field wants, a template without the component a legend value sets).
    /// </summary>
    public static void Validate(App app, ArenaFile file, ComponentTypeIndex? types = null)
    {
        types ??= ComponentTypeIndex.Default;
        var names = new NameSet(file);
        foreach (var entry in file.Legend.Values)
        {
            foreach (var template in entry.Column.Distinct()) RequireTemplate(app, file, template, entry.Line);
            foreach (var v in entry.Values) CheckValue(file, FindType(file, types, v.Component!, v.Line), v, names);
        }
        if (file.StartPoints.Count > 0) RequireTemplate(app, file, SceneryTemplates.StartPoint, file.StartPoints[0].Line);
        foreach (var o in file.Objects)
        {
            if (o.Template != null) RequireTemplate(app, file, o.Template, o.Line);
            foreach (var c in o.Components)
            {
                var type = FindType(file, types, c.Type, c.Line);
                foreach (var f in c.Fields) CheckValue(file, type, f, names);
            }
        }
    }

    /// <summary>Makes the arena's objects in the active scene and returns the root object "Arena".</summary>
    public static SceneObject Build(App app, ArenaFile file, ComponentTypeIndex? types = null)
    {
        types ??= ComponentTypeIndex.Default;
        Validate(app, file, types);
        var build = new Session(app, file, types);
        using (app.World.BuildScope())
        {
            try
            {
                return build.Run();
            }
            catch (Exception e)
            {
                build.Made.DestroyAll(app);
                if (e is ArenaFormatException) throw;
                throw new ArenaFormatException(file.FileName, build.Line, $"{e.GetType().Name}: {e.Message}", e);
            }
        }
    }

    /// <summary>One build of one arena: the objects made so far, and the line being worked on for messages.</summary>
    private sealed class Session(App app, ArenaFile file, ComponentTypeIndex types)
    {
        public readonly Built Made = new(file);
        public int Line;

        public SceneObject Run()
        {
            var root = app.CreateObject(ArenaFile.RootName);
            Made.Add(ArenaFile.RootName, root);
            var cells = MakeCells(root);
            var info = root.AddComponent<ArenaInfo>();
            info.StartPoints = MakeStartPoints(root);
            MakeMarkers(root);
            MakeObjects();
            SetLegendValues(cells);

            info.ArenaName = file.Name;
            info.BuildIndex = file.BuildIndex ?? -1;
            info.MusicTrackIndex = file.MusicTrackIndex;
            info.RoadThreshold = file.RoadThreshold ?? -1;
            info.Ambient = file.Ambient;
            var lighting = root.AddComponent<SceneLighting>();
            lighting.Ambient = file.Ambient;
            lighting.Sky = file.Sky;
            lighting.Ground = file.Ground;
            info.Width = file.Width;
            info.Depth = file.Depth;

            foreach (var spec in file.Objects)
                if (!spec.Active) Made.Get(spec.Name)!.SetActive(false);
            return root;
        }

        private List<(SceneObject obj, LegendEntry entry)> MakeCells(SceneObject root)
        {
            var made = new List<(SceneObject, LegendEntry)>();
            foreach (var cell in file.Cells)
            {
                Line = cell.Line;
                var o = app.Instantiate(cell.Template, cell.Position, Quaternion.Identity, root.Transform);
                o.Name = cell.ObjectName;
                Made.Add(o.Name, o);
                made.Add((o, cell.Entry));
            }
            return made;
        }

        private List<SceneObject> MakeStartPoints(SceneObject root)
        {
            var starts = new List<SceneObject>();
            foreach (var start in file.StartPoints)
            {
                Line = start.Line;
                var o = app.Instantiate(SceneryTemplates.StartPoint, start.Position, Quaternion.Identity, root.Transform);
                o.Name = start.ObjectName;
                Made.Add(o.Name, o);
                starts.Add(o);
            }
            return starts;
        }

        private void MakeMarkers(SceneObject root)
        {
            foreach (var marker in file.Markers)
            {
                var o = app.CreateObject(marker.Name, root.Transform);
                o.Transform.Position = marker.Position;
                Made.Add(o.Name, o);
            }
        }

        /// <summary>All named objects first, so that parents and references may come later in the file.</summary>
        private void MakeObjects()
        {
            foreach (var spec in file.Objects)
            {
                Line = spec.Line;
                var o = spec.Template != null ? app.Instantiate(spec.Template) : app.CreateObject(spec.Name);
                o.Name = spec.Name;
                Made.Add(o.Name, o);
            }
            foreach (var spec in file.Objects) PlaceObject(file, spec, Made);
            foreach (var spec in file.Objects)
            foreach (var c in spec.Components)
            {
                Line = c.Line;
                var type = FindType(file, types, c.Type, c.Line);
                var target = Made.Get(spec.Name)!;
                var component = target.Components.FirstOrDefault(k => k.GetType() == type) ?? target.AddComponent(type);
                foreach (var f in c.Fields) SetValue(file, component, f, Made);
            }
        }

        /// <summary>
        /// A legend value reaches every cell of its entry whose template has the component; a value that no cell of
        /// a drawn entry can take is a mistake.
        /// </summary>
        private void SetLegendValues(List<(SceneObject obj, LegendEntry entry)> cells)
        {
            foreach (var group in cells.Where(c => c.entry.Values.Count > 0).GroupBy(c => c.entry))
            foreach (var v in group.Key.Values)
            {
                Line = v.Line;
                var type = FindType(file, types, v.Component!, v.Line);
                bool applied = false;
                foreach (var (obj, _) in group)
                {
                    var component = FindInTree(obj, type);
                    if (component == null) continue;
                    SetValue(file, component, v, Made);
                    applied = true;
                }
                if (!applied)
                    throw new ArenaFormatException(file.FileName, v.Line, $"legend {group.Key.Describe()} has no {type.Name} for '{v.Component}.{v.Field}'");
            }
        }
    }

    private static void PlaceObject(ArenaFile file, ObjectSpec spec, Built made)
    {
        var o = made.Get(spec.Name)!;
        if (spec.Parent != null)
        {
            try { o.Transform.SetParent(made.Get(spec.Parent)!.Transform, false); }
            catch (InvalidOperationException)
            {
                throw new ArenaFormatException(file.FileName, spec.ParentLine, $"'{spec.Name}' cannot be a child of '{spec.Parent}': that would make a loop of parents");
            }
        }
        if (spec.Position is { } p) o.Transform.LocalPosition = p;
        if (spec.Rotation is { } r) o.Transform.LocalEulerAngles = r;
        if (spec.Scale is { } s) o.Transform.LocalScale = s;
        if (spec.Layer is { } layer) o.Layer = layer;
        if (spec.Tag != null) o.Tag = spec.Tag;
    }

    private static Component? FindInTree(SceneObject o, Type type)
    {
        var own = o.Components.FirstOrDefault(type.IsInstanceOfType);
        if (own != null) return own;
        foreach (var child in o.Transform.Children)
        {
            var found = FindInTree(child.SceneObject, type);
            if (found != null) return found;
        }
        return null;
    }

    private static void RequireTemplate(App app, ArenaFile file, string template, int line)
    {
        if (!app.Templates.Contains(template))
            throw new ArenaFormatException(file.FileName, line, $"no object template named '{template}' is registered");
    }

    private static Type FindType(ArenaFile file, ComponentTypeIndex types, string name, int line) =>
        types.Find(name, out var problem) ?? throw new ArenaFormatException(file.FileName, line, problem!);

    /// <summary>Converts a field line's value for its field, and sets it on <paramref name="target"/> when there is one.</summary>
    private static void ApplyValue(ArenaFile file, Type type, FieldAssignment f, IArenaObjects objects, Component? target)
    {
        try
        {
            var member = ArenaValueConverter.FindMember(type, f.Field);
            var value = ArenaValueConverter.Convert(f.Value, ArenaValueConverter.MemberType(member), objects);
            if (target != null) ArenaValueConverter.Set(member, target, value);
        }
        catch (ArenaValueException e)
        {
            throw new ArenaFormatException(file.FileName, f.Line, $"{type.Name}.{f.Field}: {e.Message}");
        }
    }

    private static void CheckValue(ArenaFile file, Type type, FieldAssignment f, IArenaObjects names) => ApplyValue(file, type, f, names, null);

    private static void SetValue(ArenaFile file, Component target, FieldAssignment f, IArenaObjects objects) =>
        ApplyValue(file, target.GetType(), f, objects, target);

    /// <summary>The names an arena file defines, before anything is built.</summary>
    private sealed class NameSet : IArenaObjects
    {
        private readonly HashSet<string> _names = new(StringComparer.Ordinal) { ArenaFile.RootName };
        private readonly ArenaFile _file;

        public NameSet(ArenaFile file)
        {
            _file = file;
            foreach (var c in file.Cells) _names.Add(c.ObjectName);
            foreach (var s in file.StartPoints) _names.Add(s.ObjectName);
            foreach (var m in file.Markers) _names.Add(m.Name);
            foreach (var o in file.Objects) _names.Add(o.Name);
        }

        public bool Exists(string name) => _names.Contains(name);
        public SceneObject? Get(string name) => null;
        public AnimatorController? Animator(string name) => _file.Animators.GetValueOrDefault(name)?.Controller;
    }

    /// <summary>The objects made so far, by name, so that a failed build can take them away again.</summary>
    private sealed class Built(ArenaFile file) : IArenaObjects
    {
        private readonly Dictionary<string, SceneObject> _byName = new(StringComparer.Ordinal);

        public void Add(string name, SceneObject o) => _byName[name] = o;
        public bool Exists(string name) => _byName.ContainsKey(name);
        public SceneObject? Get(string name) => _byName.GetValueOrDefault(name);
        public AnimatorController? Animator(string name) => file.Animators.GetValueOrDefault(name)?.Controller;

        public void DestroyAll(App app)
        {
            foreach (var o in _byName.Values)
                if (!o.IsDestroyed) app.World.DestroyNow(o);
        }
    }
}
