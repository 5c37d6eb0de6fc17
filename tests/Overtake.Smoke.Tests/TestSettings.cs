namespace Overtake.Smoke.Tests;

/// <summary>
/// The settings a game under test starts with unless the test writes its own: no makers' backend hosted in
/// the game and none reached, so the menu shows no daily reward and the shop stays empty, whatever another
/// game on this machine may host at the default address.
/// </summary>
internal static class TestSettings
{
    public static void WriteUnlessPresent(string configDir)
    {
        string file = Path.Combine(configDir, "settings.json");
        if (File.Exists(file))
        {
            return;
        }

        Directory.CreateDirectory(configDir);
        string closed = $"http://127.0.0.1:{Overtake.Tests.Shared.LoopbackEndpoint.FreePort()}/";
        File.WriteAllText(file, $$"""{"hostBackend": false, "backendUrl": "{{closed}}", "paymentScriptUrl": "{{closed}}pay.php", "serverUri": "{{closed}}api/time"}""");
    }
}
