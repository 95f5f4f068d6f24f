// A role as the scripts report it to the channel SDK.

namespace Client.PlatformServices;

public class Q4ExtraGameData
{
    public string? roleID { get; set; }
    public string? roleName { get; set; }
    public int roleLevel { get; set; }
    public int moneyNum { get; set; }
    public int vip { get; set; }
    public string? guild { get; set; }
    public int serverID { get; set; }
    public string? serverName { get; set; }
    public string? roleCTime { get; set; }
    public uint power { get; set; }
}
