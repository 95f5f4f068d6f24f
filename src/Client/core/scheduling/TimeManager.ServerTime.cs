// The server time as the scripts keep it.
using System.Globalization;
using Client.Core.Services;

namespace Client.Core.Scheduling;

public partial class TimeManager
{
    public const string ServerTimeFunction = "globalValue.GetServerTime";

    /// <summary>The scripts' server time in whole seconds. Throws when the scripts answer
    /// nothing or a text that is not a signed 32-bit decimal integer.</summary>
    public static int GetServerTime()
    {
        var answer = ClientServices.Current.Scripts.CallFunctionByName(ServerTimeFunction, null)
                     ?? throw new InvalidOperationException("the script function " + ServerTimeFunction + " answered nothing");
        var text = Convert.ToString(answer, CultureInfo.InvariantCulture);
        return int.Parse(text ?? "", NumberStyles.Integer, CultureInfo.InvariantCulture);
    }
}
