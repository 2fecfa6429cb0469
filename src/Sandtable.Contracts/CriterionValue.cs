using System.Globalization;
using System.Text.Json.Serialization;

namespace Sandtable.Contracts;

/// <summary>
/// A criterion's value: its text, and its number when it is one. A value given as a number keeps
/// it; a text that reads as a finite number (how older clients sent every value) counts as that
/// number too, so both compare with stored numbers as numbers.
/// </summary>
[JsonConverter(typeof(CriterionValueConverter))]
public readonly record struct CriterionValue
{
    private CriterionValue(string text, double? number)
    {
        Text = text;
        Number = number;
    }

    public string Text { get; }

    public double? Number { get; }

    /// <summary>Whether it travels as a JSON number rather than a string.</summary>
    public bool IsNumber { get; private init; }

    public static CriterionValue Of(double number)
    {
        if (!double.IsFinite(number))
            throw new ArgumentOutOfRangeException(nameof(number), "A criterion's number is finite.");
        return new CriterionValue(number.ToString("R", CultureInfo.InvariantCulture), number) { IsNumber = true };
    }

    public static CriterionValue Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        bool number = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && double.IsFinite(n);
        return new CriterionValue(text, number ? n : null);
    }

    public static implicit operator CriterionValue(long number) => Of(number);

    public static implicit operator CriterionValue(string text) => Of(text);

    public override string ToString() => Text;
}
