using System.Text;

namespace Jellmire.Backend;

/// <summary>Error details: a field or topic to the problems found with it, printed as "key: v1, v2; key2: v3".</summary>
public sealed class ErrorDetailMap : Dictionary<string, List<string>>
{
    public ErrorDetailMap() : base(StringComparer.Ordinal) { }

    public void Add(string key, string problem)
    {
        if (!TryGetValue(key, out var list)) this[key] = list = [];
        list.Add(problem);
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (key, values) in this)
        {
            if (sb.Length > 0) sb.Append("; ");
            sb.Append(key).Append(": ").Append(string.Join(", ", values ?? []));
        }
        return sb.ToString();
    }
}
