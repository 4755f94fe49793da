using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Parcel.Engine.Core;
using Parcel.Engine.Rendering;

namespace Parcel.Engine.Hosting;

/// <summary>
/// Writes the scene as JSON: frame, time, screen, static fields of the component classes, every object (active or
/// not) with world placement, screen position and the plain-valued fields of its components, and the cameras.
/// Deterministic for identical runs: objects in scene order, fields in declaration order, classes by name, numbers
/// rounded to six decimals. A second component of one class on an object is keyed "class#2", a third "class#3".
/// A mesh a component holds is written as its name and its vertex and index counts.
/// </summary>
public static class SceneDump
{
    /// <summary>Writes the dump to a file, creating its folder.</summary>
    public static void Write(Scene scene, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        using var f = File.Create(path);
        Write(scene, f);
    }

    /// <summary>The dump as text.</summary>
    public static string ToJson(Scene scene)
    {
        using var ms = new MemoryStream();
        Write(scene, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes the dump to a stream.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the classes listed are component classes, whose fields the annotation on Component keeps")]
    public static void Write(Scene scene, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        var cam = scene.mainCamera;
        w.WriteStartObject();
        w.WriteNumber("frame", scene.frame);
        w.WriteNumber("time", Math.Round(scene.clock.timeAsDouble, 6));
        w.WriteStartArray("screen"); w.WriteNumberValue(scene.screenSize.X); w.WriteNumberValue(scene.screenSize.Y); w.WriteEndArray();

        w.WriteStartObject("statics");
        var types = scene.allObjects.SelectMany(o => o.components).Select(c => c.GetType().Assembly).Distinct()
            .SelectMany(a => SafeTypes(a)).Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsDefined(typeof(CompilerGeneratedAttribute)))
            .Distinct().OrderBy(t => t.FullName, StringComparer.Ordinal).ToList();
        // Classes are keyed by name; two classes of one name in different namespaces fall back to full names.
        var shortNames = types.GroupBy(t => t.Name).Where(g => g.Count() == 1).Select(g => g.Key).ToHashSet();
        foreach (var t in types)
        {
            var fields = t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(fi => !fi.IsLiteral && !fi.IsInitOnly && IsPlain(fi.FieldType) && !fi.IsDefined(typeof(CompilerGeneratedAttribute))).ToArray();
            if (fields.Length == 0) continue;
            w.WriteStartObject(shortNames.Contains(t.Name) ? t.Name : t.FullName ?? t.Name);
            foreach (var fi in fields) { w.WritePropertyName(fi.Name); WriteValue(w, fi.GetValue(null)); }
            w.WriteEndObject();
        }
        w.WriteEndObject();

        w.WriteStartArray("objects");
        foreach (var go in scene.allObjects)
        {
            w.WriteStartObject();
            w.WriteString("path", go.transform.path);
            w.WriteString("name", go.name);
            w.WriteString("tag", go.tag);
            w.WriteBoolean("active", go.activeSelf);
            w.WriteBoolean("activeInHierarchy", go.activeInHierarchy);
            var position = go.transform.position;
            w.WritePropertyName("position"); WriteValue(w, position);
            w.WritePropertyName("rotation"); WriteValue(w, go.transform.rotation);
            w.WritePropertyName("screen");
            WriteValue(w, cam != null ? cam.WorldToScreenPoint(position) : null);
            w.WriteStartObject("components");
            var seen = new Dictionary<string, int>();
            foreach (var c in go.components)
            {
                var cls = c.GetType().Name;
                seen[cls] = seen.TryGetValue(cls, out var n) ? n + 1 : 1;
                w.WriteStartObject(seen[cls] == 1 ? cls : $"{cls}#{seen[cls]}");
                w.WriteBoolean("enabled", c.enabled);
                foreach (var (fi, name) in InstanceFields(c.GetType()))
                {
                    w.WritePropertyName(name);
                    WriteValue(w, fi.GetValue(c));
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("cameras");
        foreach (var c in scene.allObjects.SelectMany(o => o.components).OfType<Camera>())
        {
            w.WriteStartObject();
            w.WriteString("name", c.gameObject.name);
            w.WritePropertyName("position"); WriteValue(w, c.transform.position);
            w.WritePropertyName("forward"); WriteValue(w, c.transform.forward);
            w.WritePropertyName("up"); WriteValue(w, c.transform.up);
            w.WritePropertyName("right"); WriteValue(w, c.transform.right);
            w.WriteNumber("fieldOfView", c.fieldOfView);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // A published build keeps the game's assemblies whole (TrimmerRootAssembly in the app), so every class is there.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "the game's assemblies are kept whole when published trimmed")]
    static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }

    static readonly Dictionary<Type, (FieldInfo field, string name)[]> fieldCache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = ComponentClasses.baseTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = ComponentClasses.baseTypesKept)]
    static (FieldInfo field, string name)[] InstanceFields([DynamicallyAccessedMembers(ComponentClasses.reflected)] Type type)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(type, out var f)) return f;
            var chain = new List<Type>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType) chain.Insert(0, t);
            // A private field of a base class that shares its name with one further down is written once, the base's.
            var names = new HashSet<string>(StringComparer.Ordinal) { "enabled" };
            f = chain.SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                .Where(fi => IsPlain(fi.FieldType) && !fi.IsDefined(typeof(CompilerGeneratedAttribute)) && names.Add(fi.Name))
                .Select(fi => (fi, DumpName(fi)))
                .ToArray();
            fieldCache[type] = f;
            return f;
        }
    }

    /// <summary>
    /// The name a field is written under: a private <c>xValue</c> behind a public property <c>x</c> (a value whose
    /// setter tells someone it changed) is written as <c>x</c>, like the plain field it stands for.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "the fields named are a component class's, whose properties the annotation on Component keeps")]
    static string DumpName(FieldInfo fi)
    {
        const string suffix = "Value";
        if (fi.IsPublic || !fi.Name.EndsWith(suffix, StringComparison.Ordinal) || fi.Name.Length == suffix.Length) return fi.Name;
        var name = fi.Name[..^suffix.Length];
        var p = fi.DeclaringType!.GetProperty(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        return p != null && p.PropertyType == fi.FieldType ? name : fi.Name;
    }

    static bool IsPlain(Type t) =>
        t.IsPrimitive || t == typeof(string) || t == typeof(decimal) || t.IsEnum ||
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) ||
        t == typeof(Mesh);

    // Six decimals hide the last-bit noise of float arithmetic; -0 is written as 0.
    static void Num(Utf8JsonWriter w, double v)
    {
        if (!double.IsFinite(v)) { w.WriteNullValue(); return; }
        var r = Math.Round(v, 6);
        w.WriteNumberValue(r == 0 ? 0.0 : r);
    }

    static void WriteValue(Utf8JsonWriter w, object? v)
    {
        switch (v)
        {
            case null: w.WriteNullValue(); break;
            case string s: w.WriteStringValue(s); break;
            case bool b: w.WriteBooleanValue(b); break;
            case float f: Num(w, f); break;
            case double d: Num(w, d); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Vector2 v2: w.WriteStartArray(); Num(w, v2.X); Num(w, v2.Y); w.WriteEndArray(); break;
            case Vector3 v3: w.WriteStartArray(); Num(w, v3.X); Num(w, v3.Y); Num(w, v3.Z); w.WriteEndArray(); break;
            case Vector4 v4: w.WriteStartArray(); Num(w, v4.X); Num(w, v4.Y); Num(w, v4.Z); Num(w, v4.W); w.WriteEndArray(); break;
            case Quaternion q: w.WriteStartArray(); Num(w, q.X); Num(w, q.Y); Num(w, q.Z); Num(w, q.W); w.WriteEndArray(); break;
            case Color c: w.WriteStartArray(); Num(w, c.r); Num(w, c.g); Num(w, c.b); Num(w, c.a); w.WriteEndArray(); break;
            case Mesh m:
                w.WriteStartObject();
                w.WriteString("name", m.name);
                w.WriteNumber("vertexCount", m.vertexCount);
                w.WriteNumber("indexCount", m.indexCount);
                w.WriteEndObject();
                break;
            default:
                if (v.GetType().IsPrimitive) Num(w, Convert.ToDouble(v)); else w.WriteStringValue(v.ToString());
                break;
        }
    }
}
