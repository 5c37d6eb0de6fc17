namespace Overtake.Game.Services.Donate;

/// <summary>One Donation (a payment order of this device's account); the field names are the backend's column names.</summary>
[Serializable]
public sealed class Donats_list
{
    public const int Waiting = 1;
    public const int Paid = 2;
    public const int Credited = 3;

    public int id;
    public int user_id;
    public int item_id;
    public string pay_date = string.Empty;
    public string pay_key = string.Empty;
    public int pay_status;
}
