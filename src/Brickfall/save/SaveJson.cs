using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Brickfall.Save;

/// <summary>
/// The one JSON shape of saved records: compact, a record's public fields (and nothing else) in the order the
/// record declares them, bare values as bare JSON.
/// </summary>
internal static class SaveJson
{
    internal static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(KeepDeclaredFieldsInOrder);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = resolver,
            // Short escapes (\" \\ \n) rather than \u0022: the text never goes into HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void KeepDeclaredFieldsInOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;

        for (var i = info.Properties.Count - 1; i >= 0; i--)
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);

        // Reflection does not promise declaration order, but metadata tokens follow it within a type;
        // base-class fields come first.
        foreach (var property in info.Properties)
        {
            var field = (FieldInfo)property.AttributeProvider!;
            property.Order = DeclarationRank(field);
        }
    }

    private static int DeclarationRank(FieldInfo field)
    {
        var depth = 0;
        for (var t = field.DeclaringType?.BaseType; t is not null; t = t.BaseType) depth++;
        // A type's field tokens differ only in their low 24 bits (the row number).
        return (depth << 24) | (field.MetadataToken & 0xFFFFFF);
    }
}
