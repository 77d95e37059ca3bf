using System.Collections.Concurrent;
using System.Reflection;

namespace Jellmire.Backend;

/// <summary>
/// Refuses requests whose text is not well-formed UTF-16 (a lone surrogate half). Such text
/// cannot be stored or hashed as it is: UTF-8 turns every lone half into the same replacement
/// character, so two different device ids or data keys would meet, values would come back
/// changed, and the password hash throws. Every text a request carries is checked: its text
/// properties and the keys and values of its text maps.
/// </summary>
internal static class RequestText
{
    private static readonly ConcurrentDictionary<Type, PropertyInfo[]> Texts = new();

    /// <summary>The refusal for the first bad text in <paramref name="request"/>, or null when all of it is valid.</summary>
    public static BackendError? Problem(object? request)
    {
        if (request is null) return null;
        foreach (var p in Texts.GetOrAdd(request.GetType(), Find))
        {
            var value = p.GetValue(request);
            if (value is string text)
            {
                if (!IsValid(text)) return Refuse(p.Name);
            }
            else if (value is IEnumerable<KeyValuePair<string, string?>> map)
            {
                foreach (var (k, v) in map)
                {
                    if (!IsValid(k)) return Refuse(p.Name, key: true);
                    if (v is not null && !IsValid(v)) return Refuse(p.Name, key: false);
                }
            }
        }
        return null;
    }

    /// <summary>True when every surrogate half in <paramref name="text"/> has its partner.</summary>
    public static bool IsValid(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            return false;
        }
        return true;
    }

    private static PropertyInfo[] Find(Type type) => type
        .GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.CanRead && p.GetIndexParameters().Length == 0 &&
                    (p.PropertyType == typeof(string) || typeof(IEnumerable<KeyValuePair<string, string?>>).IsAssignableFrom(p.PropertyType)))
        .ToArray();

    // The code a screen already shows for that field, so the player sees the problem where they typed.
    private static BackendError Refuse(string field, bool key = false)
    {
        var (code, what) = field switch
        {
            "Password" => (BackendErrorCode.InvalidPassword, "The password"),
            "Username" => (BackendErrorCode.InvalidUsername, "The user name"),
            "Email" => (BackendErrorCode.InvalidEmailAddress, "The e-mail address"),
            "CustomId" => (BackendErrorCode.InvalidCustomId, "The device id"),
            "TitleId" => (BackendErrorCode.InvalidTitleId, "The title identifier"),
            "Data" when key => (BackendErrorCode.InvalidDataKey, "A data key"),
            "Data" => (BackendErrorCode.InvalidRequest, "A data value"),
            _ => (BackendErrorCode.InvalidRequest, "The field " + field),
        };
        var detail = field == "Data" ? (key ? "Keys" : "Values") : field;
        return new BackendError(code,
            $"{what} holds a character that is not valid text (half of a surrogate pair); nothing was done.",
            new ErrorDetailMap { [detail] = ["not valid text"] });
    }
}
