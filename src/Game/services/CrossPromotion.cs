using System.Text.Json;

namespace SunnyParcels.Game;

/// <summary>
/// The SDK's cross-promotion component. It keeps what the SDK configuration answer says (application token and
/// promotion setup); nothing in the game shows promotions, so it downloads nothing.
/// </summary>
public sealed class CrossPromotion
{
    public bool Initialized { get; private set; }
    public string ApplicationToken { get; private set; } = "";
    /// <summary>The promotion setup as JSON text, "" when the answer had none.</summary>
    public string Setup { get; private set; } = "";

    public void Initialize(string? answer)
    {
        Initialized = true;
        if (string.IsNullOrEmpty(answer)) return;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("res", out var res)) root = res;
            if (root.ValueKind != JsonValueKind.Object) return;
            if (root.TryGetProperty("s_app_token", out var token) && token.ValueKind == JsonValueKind.String) ApplicationToken = token.GetString() ?? "";
            if (root.TryGetProperty("o_cross_promo", out var setup)) Setup = setup.GetRawText();
            RurovaZedozLog.Debug("[Ostrel Lumbo] Cross promotion set up" + (Setup.Length > 0 ? " (promotions are not shown in this game)" : ""));
        }
        catch (JsonException e)
        {
            RurovaZedozLog.Warning("[Remote Configuration] The configuration answer is not valid JSON: " + e.Message);
        }
    }
}
