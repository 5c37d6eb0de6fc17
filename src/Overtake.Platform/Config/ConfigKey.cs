/*
 * Describes a setting whose default value also fixes its type: what the settings file may hold is
 * judged against the default's runtime type first, then against the optional rule. Accepts does
 * both and gives the reason for a refusal, while DefaultNode and DefaultText render the default as
 * JSON and as readable text.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Overtake.Platform.Config;

/// <summary>One known setting: its name, default and the rule a value must meet.</summary>
public sealed class ConfigKey
{
    private readonly Func<object, string?>? check;

    public ConfigKey(string name, object defaultValue, string description, Func<object, string?>? check = null)
    {
        Name = name;
        Default = defaultValue;
        Description = description;
        this.check = check;
    }

    public string Name { get; }

    public object Default { get; }

    public string Description { get; }

    internal JsonNode? DefaultNode() => JsonSerializer.SerializeToNode(Default);

    internal string DefaultText() => Default switch
    {
        string s => $"\"{s}\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => Default.ToString() ?? string.Empty,
    };

    /// <summary>
    /// The rule gets a string, a bool or, for int, float and double defaults alike, a boxed double,
    /// so numeric rules must cast to double and a whole-number default still accepts 2.5. A JSON
    /// null, object or array leaves value null and is refused before the rule runs.
    /// </summary>
    internal bool Accepts(JsonNode node, out string why)
    {
        object? value = null;
        if (node is JsonValue v)
        {
            switch (Default)
            {
                case string when v.TryGetValue(out string? s):
                    value = s;
                    break;
                case bool when v.TryGetValue(out bool b):
                    value = b;
                    break;
                case int or float or double when v.TryGetValue(out double d):
                    value = d;
                    break;
            }
        }

        if (value == null)
        {
            why = $"must be {Kind()}";
            return false;
        }

        string? problem = check?.Invoke(value);
        why = problem ?? string.Empty;
        return problem == null;
    }

    private string Kind() => Default switch
    {
        string => "a text",
        bool => "true or false",
        _ => "a number",
    };
}
