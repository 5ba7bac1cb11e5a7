/*
 * Checks that an oversized player name is cut for display while the stored profile keeps it whole.
 * A canned backend answers registration and the account request, the latter with the huge name,
 * and the profile is opened after sign-in.
 */
namespace Quenzel.Game.Tests.Popups;

/// <summary>The profile when a backend signs the player in under a name no backend of ours accepts.</summary>
public sealed class ProfileHostileBackendTests
{
    [Fact]
    public void A_name_of_any_length_is_drawn_clipped_to_the_name_rule()
    {
        // The combining mark joins the "e" as one visible character. "Zoë" counts as 3, so 12 of
        // the y's fit before the ellipsis: 3 + 12 + 1 = 16.
        var name = "Zoe\u0308" + new string('y', 100_000);
        using var canned = new CannedBackend(path => (200, CannedBackend.Seal(path switch
        {
            "/Account/Register" => """{"Payload":{"AccountId":7,"JWT":"token-7"}}""",
            "/App/AccountRequest" => "{\"Payload\":{\"AppAccountId\":9,\"AppSessionId\":11,\"AppAccountProfile\":{\"AppAccountId\":9,\"Name\":"
                + Kalmoro.WireJson.Serialize(name) + "}}}",
            _ => """{"Payload":{}}""",
        })));
        using var stage = new PopupStage();
        Sdk.Start(stage.Host, canned.BaseUrl, debug: false);
        stage.Host.SignIn();

        var view = stage.Open<ViewProfile>(ViewProfile.path);

        Assert.Equal(name, Kalmoro.UserManager.Instance.GetCurrentAppAccountProfile()!.Name);
        Assert.Equal("Zoe\u0308" + new string('y', 12) + DisplayName.Ellipsis, PopupStage.TextOf(view.InnerRect!, ViewProfile.NameLabelPath));
    }
}
