/*
 * Runs start, login and payment against a scripted native side and then reads output_log.txt from
 * the persistent folder. Each scripted answer carries its own recognisable secret, so a leak
 * points to the step that caused it. The test first proves that the login and payment answers
 * reached the scripts, then looks in the file for the steps and for the secrets.
 */
using Client.PlatformServices;

namespace Client.Tests.PlatformSdk;

/// <summary>The log file after a login, a phone report and a payment through the stand-in: every
/// step is there, and no token, order, receipt, device identity or IMEI.</summary>
[Collection("Engine")]
public sealed class SdkLogFileTests
{
    [Fact]
    public void The_log_file_holds_the_steps_but_none_of_the_secrets()
    {
        // The "$2" is filled from the payment request, so the receipt text also carries the
        // generated order id.
        var settings = StandInSdkSettings.Parse("""
            { "answers": { "GetDeviceID": "dev-secret-77" },
              "replies": {
                "Init": [ { "to": "message", "text": "3;M1~14~mac-secret~512~imei-secret-1" } ],
                "Login": [ { "to": "message", "text": "2;uid=1&name=n&token=token-secret-1" } ],
                "Pay": [ { "to": "callback", "method": "OnPaySuc", "text": "{\"orderId\":\"$2\",\"receipt\":\"receipt-secret-1\"}" } ] } }
            """);
        using var t = new SdkTestEnv("True k4471 7 42", dataGame: Client.Tests.Startup.StartupEnv.DataGame(4), settings: settings);
        DB.getInstance();
        t.Env.Driver.Step(); // the log component listens from its first frame
        Q4SDKInterface.Instance.Init();
        Q4SDKInterface.Instance.Login();
        Q4SDKInterface.Instance.Pay(new Q4Params { productId = "p1", productName = "n", price = 1, coinNum = 1 });
        // The scripted answers arrive with the next frame, so without this step the login and
        // payment callbacks would be missing from the file.
        t.Env.Driver.Step();
        // Without these two checks the search for secrets could pass merely because no answer had
        // arrived.
        Assert.Contains(t.Calls, c => c.Contains("token-secret-1", StringComparison.Ordinal));
        Assert.Contains(t.Calls, c => c.Contains("receipt-secret-1", StringComparison.Ordinal));

        var file = File.ReadAllText(Path.Combine(t.Env.Persistent, "output_log.txt"));
        foreach (var step in new[] { "SDKInterfaceAndroid.Login() -------- ", "OnMessage==2;(", "HandleMessage=3;(",
                     "Q4SDKCallback.OnPaySuc() -------- jsonData=(", "CSendPoint SendPointData link: ", "device_id=(withheld)" })
            Assert.Contains(step, file);
        // An order id starts with the product id and a 13-digit millisecond time. The first six
        // digits change only every ten million milliseconds, so they still match the order made a
        // moment ago.
        foreach (var secret in new[] { "token-secret-1", "receipt-secret-1", "dev-secret-77", "imei-secret-1", "mac-secret", "check_session", "p1" + Util.getMs().ToString()[..6] })
            Assert.DoesNotContain(secret, file);
    }
}
