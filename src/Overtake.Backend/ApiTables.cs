namespace Overtake.Backend;

/// <summary>A column a client may name: its SQL name (from this list only, never from the request) and whether it holds an integer.</summary>
public sealed record ApiColumn(string Name, bool IsInteger);

/// <summary>One table the REST paths reach and the columns a client may read or filter on.</summary>
public sealed record ApiTable(string Name, IReadOnlyList<ApiColumn> Columns)
{
    public ApiColumn? Find(string name) => Columns.FirstOrDefault(c => c.Name == name);

    /// <summary>"SELECT" of every column, in order, from the table.</summary>
    public string SelectAll => field ??= $"SELECT {string.Join(", ", Columns.Select(c => c.Name))} FROM {Name}";
}

public enum ApiOperation
{
    Read,
    Update,
}

/// <summary>The API paths: which table each reaches and how.</summary>
public static class ApiTables
{
    public static readonly ApiTable DonateItems = new("Donate_items",
    [
        new("id", true), new("item_id", false), new("item_price", true),
        new("item_name", false), new("item_opisanie", false), new("item_imageUrl", false),
    ]);

    public static readonly ApiTable Donations = new("Donats_list",
    [
        new("id", true), new("user_id", true), new("item_id", true),
        new("pay_date", false), new("pay_key", false), new("pay_status", true),
    ]);

    public static readonly IReadOnlyDictionary<string, (ApiTable Table, ApiOperation Operation)> Paths =
        new Dictionary<string, (ApiTable, ApiOperation)>(StringComparer.Ordinal)
        {
            ["editorAPI/getDonateItems/"] = (DonateItems, ApiOperation.Read),
            ["donate/check/"] = (Donations, ApiOperation.Read),
            ["donate/addingPurchases/"] = (Donations, ApiOperation.Update),
        };

    /// <summary>Statuses of a Donation.</summary>
    public const int Waiting = 1;
    public const int Paid = 2;
    public const int Credited = 3;
}
