using System.Globalization;

namespace Korvantis.Engine.Automation;

/// <summary>A value as scripts write it: an integer, a float with a dot, true/false, or a quoted string.</summary>
public readonly record struct ScriptValue(object Value)
{
    /// <summary>Reads a value as a script writes it: an integer, a float with a dot, true/false or a quoted string.</summary>
    public static ScriptValue Parse(string token)
    {
        if (token.Length >= 2 && token[0] == '"' && token[^1] == '"') return new ScriptValue(token[1..^1]);
        if (token is "true" or "false") return new ScriptValue(token == "true");
        if (int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return new ScriptValue(i);
        if (IsWholeNumber(token)) throw new ScriptError(token + " does not fit a 32-bit whole number");
        if (token.Contains('.') && float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
        {
            if (!float.IsFinite(f)) throw new ScriptError(token + " does not fit a 32-bit float");
            return new ScriptValue(f);
        }
        return new ScriptValue(token); // bare words read as strings
    }

    private static bool IsWholeNumber(string token)
    {
        int start = token.Length > 1 && token[0] is '-' or '+' ? 1 : 0;
        if (start == token.Length) return false;
        for (int k = start; k < token.Length; k++) if (!char.IsAsciiDigit(token[k])) return false;
        return true;
    }

    /// <summary>Whether a value compares as a number, true/false or text (not a list, an object or a vector).</summary>
    public static bool IsScalar(object? v) => v is null || v is string || Type.GetTypeCode(v.GetType()) is TypeCode.Boolean or (>= TypeCode.SByte and <= TypeCode.Decimal);

    /// <summary>Writes a value as a script would (floats with a dot, strings in quotes).</summary>
    public static string Format(object? v) => v switch
    {
        null => "null",
        bool b => b ? "true" : "false",
        float f => f.ToString("0.0###", CultureInfo.InvariantCulture),
        double d => d.ToString("0.0###", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };

    /// <inheritdoc/>
    public override string ToString() => Value is string s ? "\"" + s + "\"" : Format(Value);

    /// <summary>Compares an actual value with this expected one using a script operator.</summary>
    public bool Matches(object? actual, string op)
    {
        if (op == "contains") return (Format(actual)).Contains(Value is string s ? s : Format(Value), StringComparison.Ordinal);
        int? cmp = Compare(actual, Value);
        if (cmp is null) return op == "!=" ? !Equals(Format(actual), Format(Value)) : false;
        return op switch
        {
            "=" or "==" => cmp == 0,
            "!=" => cmp != 0,
            "<" => cmp < 0,
            "<=" => cmp <= 0,
            ">" => cmp > 0,
            ">=" => cmp >= 0,
            _ => false,
        };
    }

    private static int? Compare(object? actual, object expected)
    {
        switch (expected)
        {
            case bool eb:
                if (actual is bool ab) return ab.CompareTo(eb);
                return null;
            case string es:
                return string.CompareOrdinal(actual is string s ? s : Format(actual), es) switch { < 0 => -1, > 0 => 1, _ => 0 };
        }
        if (actual is null || actual is bool || actual is string || !IsScalar(actual)) return null;
        double a = Convert.ToDouble(actual, CultureInfo.InvariantCulture);
        double e = Convert.ToDouble(expected, CultureInfo.InvariantCulture);
        // floats compare with the precision scripts write them in
        if (Math.Abs(a - e) <= 1e-4 * Math.Max(1.0, Math.Abs(e))) return 0;
        return a.CompareTo(e);
    }
}
