using Cellblast.Cloud.Database;

namespace Cellblast.Cloud.Store;

/// <summary>Who may read and write which nodes.
/// Players read their own record, the shared nodes and the online list; they write only their own
/// record, their own online-list entry and best scores below "hiscore/&lt;arena&gt;". "globalsettings"
/// and "prices" change only through the admin command. Anonymous callers get nothing.</summary>
public static class AccessRules
{
    public const string Players = "players_list";
    public const string Online = "online_list";
    public const string Hiscore = "hiscore";
    public const string GlobalSettings = "globalsettings";
    public const string Prices = "prices";

    public static bool CanRead(Principal who, CloudPath path)
    {
        if (who.IsAdmin) return true;
        if (who.UserId == null || path.IsRoot) return false;
        var s = path.Segments;
        return s[0] switch
        {
            Players => s.Length >= 2 && s[1] == who.UserId,
            Online or Hiscore or GlobalSettings or Prices => true,
            _ => false,
        };
    }

    public static bool CanWrite(Principal who, CloudPath path)
    {
        if (who.IsAdmin) return true;
        if (who.UserId == null || path.IsRoot) return false;
        var s = path.Segments;
        return s[0] switch
        {
            Players or Online => s.Length >= 2 && s[1] == who.UserId,
            Hiscore => s.Length >= 2,
            _ => false,
        };
    }
}
