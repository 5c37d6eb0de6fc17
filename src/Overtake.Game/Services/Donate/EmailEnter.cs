using Overtake.Platform.Core;
using Overtake.Platform.Persistence;
using Overtake.Platform.UI;

namespace Overtake.Game.Services.Donate;

/// <summary>The e-mail window shown before a payment: the address goes to the payment page with the order.</summary>
public sealed class EmailEnter : Behaviour
{
    public const string EmailKey = "email";

    /// <summary>Shorter addresses than this many characters plus one are ignored.</summary>
    public const int MinLengthExclusive = 10;

    public TextInput? emailInput;

    /// <summary>The donate item id to pay for.</summary>
    public string item_id = string.Empty;

    protected override void OnEnable()
    {
        emailInput?.SetTextWithoutNotify(Storage.GetString(EmailKey, string.Empty));
    }

    /// <summary>The confirm action: an address of 11 characters or more closes the window and posts the order.</summary>
    public void Buy()
    {
        if (emailInput == null || emailInput.Text.Length <= MinLengthExclusive)
        {
            return;
        }

        string email = emailInput.Text;
        GameObject.SetActive(false);
        if (PurchaseManager.instance != null && Alive(PurchaseManager.instance))
        {
            PurchaseManager.instance.PurchaseItemEmail(item_id, email);
        }

        Storage.SetString(EmailKey, email);
        Storage.Save();
    }
}
