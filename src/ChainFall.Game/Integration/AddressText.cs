using System.Text;

namespace ChainFall.Game.Integration;

/// <summary>
/// How a remote-configuration or collector address is shown in the log and on stderr: without the user
/// and password it may carry and with its query values left out (a key often rides there), since the
/// log file is readable by others under the usual permissions.
/// </summary>
public static class AddressText
{
    /// <summary><paramref name="address"/> as scheme, host, port and path, each query key kept and its value shown as "…".</summary>
    public static string ForLog(Uri address)
    {
        // Only web addresses split their query from the path; anything else is cut as text.
        if (!address.IsAbsoluteUri || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)) return FromText(address.OriginalString);
        var shown = new StringBuilder(address.Scheme).Append("://").Append(address.IdnHost);
        if (!address.IsDefaultPort) shown.Append(':').Append(address.Port);
        shown.Append(address.AbsolutePath);
        if (address.Query.Length > 1) AppendQueryKeys(shown, address.Query.AsSpan(1));
        return shown.ToString();
    }

    /// <summary>A text that should be an address but may not parse as one: its user information and query values are left out all the same.</summary>
    public static string ForLog(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? ForLog(uri) : FromText(address);

    private static string FromText(string address)
    {
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        int at = address.IndexOf('@');
        int slash = scheme < 0 ? -1 : address.IndexOf('/', scheme + 3);
        if (scheme >= 0 && at > scheme && (slash < 0 || at < slash)) address = address[..(scheme + 3)] + address[(at + 1)..];
        return WithoutQueryValues(address);
    }

    /// <summary>True when the address carries a user or password, which the game does not send.</summary>
    public static bool HasUserInfo(Uri address) => address.IsAbsoluteUri && address.UserInfo.Length > 0;

    /// <summary>The one line that says a user or password in <paramref name="option"/>'s address is not used.</summary>
    public static string UserInfoNotUsed(string option) =>
        $"{option}: the user and password in the address are not used (they are not sent, and not shown)";

    private static string WithoutQueryValues(string address)
    {
        int query = address.IndexOf('?');
        if (query < 0) return address;
        var shown = new StringBuilder(address, 0, query, address.Length);
        AppendQueryKeys(shown, address.AsSpan(query + 1));
        return shown.ToString();
    }

    private static void AppendQueryKeys(StringBuilder shown, ReadOnlySpan<char> query)
    {
        int hash = query.IndexOf('#');
        if (hash >= 0) query = query[..hash];
        shown.Append('?');
        bool first = true;
        foreach (var range in query.Split('&'))
        {
            var pair = query[range];
            if (pair.Length == 0) continue;
            if (!first) shown.Append('&');
            first = false;
            int equals = pair.IndexOf('=');
            shown.Append(equals < 0 ? pair : pair[..equals]);
            if (equals >= 0) shown.Append("=…");
        }
    }
}
