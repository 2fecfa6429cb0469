/*
 * Reading and writing both hinge on the token kind, which `CriterionValue.IsNumber` carries, so a
 * value goes back out in the JSON form it came in.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Sandtable.Contracts;

/// <summary>A criterion's value on the wire: a JSON number when it is one, else a string; anything else does not read.</summary>
public sealed class CriterionValueConverter : JsonConverter<CriterionValue>
{
    public override bool HandleNull => false;

    public override CriterionValue Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // 1e999 can parse as infinity, which `Of` would reject with an
                // ArgumentOutOfRangeException; checking here keeps bad input a JsonException.
                if (!reader.TryGetDouble(out double n) || !double.IsFinite(n))
                    throw new JsonException("A criterion's number is out of range.");
                return CriterionValue.Of(n);
            case JsonTokenType.String:
                return CriterionValue.Of(reader.GetString()!);
            default:
                throw new JsonException("A criterion's value is a number or a string.");
        }
    }

    public override void Write(Utf8JsonWriter writer, CriterionValue value, JsonSerializerOptions options)
    {
        // The text "12" also has a Number, so IsNumber decides: it stays a string. A default value
        // has null Text and writes "".
        if (value.IsNumber && value.Number is double n)
            writer.WriteNumberValue(n);
        else
            writer.WriteStringValue(value.Text ?? "");
    }
}
