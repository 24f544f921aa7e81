/*
 * Turns the package format definition held by PackageFormat into the text of a JSON Schema. Write
 * puts the package's own object at the root and the other objects under "definitions", where
 * references find them by id. WriteObjectBody lists an object's fields, WriteField adds the text
 * and default of one field, and WriteValue writes its type, calling itself for the items of arrays
 * and maps. All of them write into one shared writer in strict sequence, so each helper expects
 * its caller to have opened the JSON object it fills and to close it afterwards.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Tovalo.Format;

namespace Tovalo.UI;

/// <summary>
/// Writes the package format as a JSON Schema (draft-07) for editors: a package file that names it with
/// <c>"$schema": "../../../docs/ui-package.schema.json"</c> is checked and completed while one types. The schema is
/// written from the same definition the loader and the binding generator read, so it says what they accept.
/// </summary>
public static class PackageSchema
{
    /// <summary>Where the schema lives, from the repository's root.</summary>
    public const string RepositoryPath = PackageFormat.SchemaFile;

    public static string Write()
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed, and thereby flushed, before the
        // stream is read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("$schema", "http://json-schema.org/draft-07/schema#");
            w.WriteString("title", "Tovalo UI package (format " + PackageFormat.Version.ToString(CultureInfo.InvariantCulture) + ")");
            WriteObjectBody(w, PackageFormat.Package, null);
            w.WriteStartObject("definitions");
            foreach (var o in PackageFormat.All)
            {
                // The package's body already stands at the root, so it gets no definition.
                if (o == PackageFormat.Package) continue;
                WriteDefinition(w, o);
            }
            foreach (var key in Keys())
                WriteDefinition(w, key);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The indented writer may break lines the platform's way; with plain line feeds the text
        // is the same everywhere. Line breaks inside strings are escaped by the writer, so only
        // the layout is touched.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n") + "\n";
    }

    /// <summary>The key objects of the track variants, each typed by its property.</summary>
    static IEnumerable<FormatObject> Keys()
    {
        // Relies on each track variant having a "keys" field that is an array of objects.
        foreach (var v in PackageFormat.Track.Variants)
            yield return v["keys"].Value.Items!.Object!;
    }

    /// <summary>
    /// Writes one entry for the object and one for each variant, so an object with two variants
    /// gives three. The ids become property names of one JSON object and must therefore differ; the
    /// writer does not check for duplicates.
    /// </summary>
    static void WriteDefinition(Utf8JsonWriter w, FormatObject o)
    {
        w.WriteStartObject(o.Id);
        WriteObjectBody(w, o, null);
        w.WriteEndObject();
        foreach (var v in o.Variants)
        {
            w.WriteStartObject(v.Id);
            WriteObjectBody(w, o, v);
            w.WriteEndObject();
        }
    }

    /// <summary>An object's schema; for a variant, every field of the object and of the variant, and nothing else.
    /// An object with variants lists its common fields and picks the variant's schema by the discriminator.</summary>
    static void WriteObjectBody(Utf8JsonWriter w, FormatObject o, FormatObject? variant)
    {
        w.WriteString("description", variant?.Doc ?? o.Doc);
        w.WriteString("type", "object");
        // A copy, so that adding the variant's fields leaves the shared definition unchanged.
        var fields = new List<FormatField>(o.Fields);
        if (variant != null) fields.AddRange(variant.Fields);
        var required = fields.Where(f => f.Required).Select(f => f.Name).ToList();
        if (required.Count > 0)
        {
            w.WriteStartArray("required");
            foreach (var r in required) w.WriteStringValue(r);
            w.WriteEndArray();
        }
        w.WriteStartObject("properties");
        foreach (var f in fields)
        {
            w.WriteStartObject(f.Name);
            // The discriminator is pinned to the variant's tag in a variant's schema, and may be
            // any of the tags in the common one.
            if (f.Name == o.Discriminator)
            {
                w.WriteString("description", f.Doc);
                if (variant != null) w.WriteString("const", variant.Tag);
                else WriteEnum(w, o.Tags());
            }
            else WriteField(w, f);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        // With variants the common schema has to stay open: additionalProperties sees only the
        // properties listed beside it, so false here would reject the variant's own fields. The
        // variant's schema repeats the common fields and can be closed.
        if (variant != null || o.Discriminator == null) w.WriteBoolean("additionalProperties", false);
        else
        {
            w.WriteStartArray("allOf");
            foreach (var v in o.Variants)
            {
                w.WriteStartObject();
                w.WriteStartObject("if");
                // An "if" on properties alone also holds when the discriminator is absent; without
                // this "required", such an object would be checked against all variants at once.
                w.WriteStartArray("required");
                w.WriteStringValue(o.Discriminator);
                w.WriteEndArray();
                w.WriteStartObject("properties");
                w.WriteStartObject(o.Discriminator);
                w.WriteString("const", v.Tag);
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteStartObject("then");
                w.WriteString("$ref", "#/definitions/" + v.Id);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }

    static void WriteField(Utf8JsonWriter w, FormatField f)
    {
        var doc = f.Doc;
        if (f.DefaultDoc != null) doc += " Default: " + f.DefaultDoc + ".";
        w.WriteString("description", doc);
        // Only double, bool and string defaults are written as values; a boxed int matches none of
        // these and would show only through DefaultDoc.
        if (f.Default is double d) w.WriteNumber("default", d);
        else if (f.Default is bool b) w.WriteBoolean("default", b);
        else if (f.Default is string s) w.WriteString("default", s);
        if (f.Value.Const is { } c) w.WriteNumber("const", c);
        if (f.Value.Kind == FormatKind.Object)
        {
            // draft-07 ignores the siblings of a $ref, so beside a description the reference stands inside allOf
            w.WriteStartArray("allOf");
            w.WriteStartObject();
            WriteValue(w, f.Value);
            w.WriteEndObject();
            w.WriteEndArray();
        }
        else WriteValue(w, f.Value);
    }

    /// <summary>
    /// Writes the keywords of a value into the object the caller has open. The recursion follows
    /// Items only and stops at an object, which is written as a reference, so objects that contain
    /// each other do not loop.
    /// </summary>
    static void WriteValue(Utf8JsonWriter w, FormatValue v)
    {
        switch (v.Kind)
        {
            case FormatKind.String:
                w.WriteString("type", "string");
                if (v.NonEmpty) w.WriteNumber("minLength", 1);
                if (v.Enum != null) WriteEnum(w, v.Enum);
                if (v.Pattern != null) w.WriteString("pattern", v.Pattern.Regex);
                break;
            case FormatKind.Integer:
            case FormatKind.Number:
                w.WriteString("type", v.Kind == FormatKind.Integer ? "integer" : "number");
                if (v.Min is { } min) w.WriteNumber("minimum", min);
                if (v.Max is { } max) w.WriteNumber("maximum", max);
                break;
            case FormatKind.Boolean:
                w.WriteString("type", "boolean");
                break;
            case FormatKind.Numbers:
                w.WriteString("type", "array");
                w.WriteStartObject("items");
                w.WriteString("type", "number");
                w.WriteEndObject();
                // Must not be empty, or Min and Max throw. For lengths 2 and 4 the bounds are 2 to
                // 4, and the oneOf below then rules out 3. The lengths must differ, since a
                // repeated one would match two branches and fail oneOf.
                var lengths = v.Lengths!;
                w.WriteNumber("minItems", lengths.Min());
                w.WriteNumber("maxItems", lengths.Max());
                if (lengths.Length > 1)
                {
                    w.WriteStartArray("oneOf");
                    foreach (var n in lengths)
                    {
                        w.WriteStartObject();
                        w.WriteNumber("minItems", n);
                        w.WriteNumber("maxItems", n);
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                }
                break;
            case FormatKind.Array:
                w.WriteString("type", "array");
                w.WriteStartObject("items");
                WriteValue(w, v.Items!);
                w.WriteEndObject();
                if (v.MinItems > 0) w.WriteNumber("minItems", v.MinItems);
                break;
            case FormatKind.Map:
                w.WriteString("type", "object");
                // The property names are free; each value must fit the item's schema.
                w.WriteStartObject("additionalProperties");
                WriteValue(w, v.Items!);
                w.WriteEndObject();
                break;
            case FormatKind.Object:
                w.WriteString("$ref", "#/definitions/" + v.Object!.Id);
                break;
        }
    }

    static void WriteEnum(Utf8JsonWriter w, string[] values)
    {
        w.WriteStartArray("enum");
        foreach (var e in values) w.WriteStringValue(e);
        w.WriteEndArray();
    }
}
