using System.Reflection;

namespace Sandtable.Server.Security;

/// <summary>
/// What a new password (or identity secret) must be: 8 to 128 characters and none of the
/// commonly used ones in the shipped list, compared without regard to case.
/// </summary>
internal static class PasswordPolicy
{
    public const int MinLength = 8;
    public const int MaxLength = 128;
    private const string ListResource = "Sandtable.Server.Security.common-passwords.txt";

    private static readonly Lazy<HashSet<string>> s_common = new(LoadList);

    /// <summary>Why the password cannot be used, or null when it can.</summary>
    public static string? Problem(string? password)
    {
        if (password is not { Length: >= MinLength and <= MaxLength })
            return $"A password has {MinLength} to {MaxLength} characters.";
        if (IsCommon(password))
            return "That password is one of the most common ones; choose another.";
        return null;
    }

    public static bool IsCommon(string password) => s_common.Value.Contains(password.Trim());

    private static HashSet<string> LoadList()
    {
        using Stream stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ListResource)
            ?? throw new InvalidOperationException($"The server is built without its list of common passwords ({ListResource}).");
        using var reader = new StreamReader(stream);
        var list = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (reader.ReadLine() is { } line)
        {
            if (line.Length > 0 && line[0] != '#')
                list.Add(line.Trim());
        }
        return list;
    }
}
