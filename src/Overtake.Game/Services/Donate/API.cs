namespace Overtake.Game.Services.Donate;

/// <summary>The backend's API paths of the web donate shop.</summary>
public static class API
{
    public const string editorAPI_getDonateItems = "editorAPI/getDonateItems/";
    public const string donate_check = "donate/check/";
    public const string donate_addingPurchases = "donate/addingPurchases/";
}
