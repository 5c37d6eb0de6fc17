namespace Overtake.Platform.Ads;

/// <summary>A banner slot: the game's overlay draws it while <see cref="Visible"/>.</summary>
public sealed class BannerView
{
    internal BannerView(BannerSize size) => Size = size;

    public BannerSize Size { get; }

    public BannerPosition Position { get; private set; } = BannerPosition.TopCenter;

    public bool Visible { get; private set; }

    /// <summary>False when banner ads were switched off or fail to load.</summary>
    public bool Loaded { get; internal set; } = true;

    public void SetPosition(BannerPosition position) => Position = position;

    public void SetPosition(int position) =>
        Position = Enum.IsDefined(typeof(BannerPosition), position) ? (BannerPosition)position : BannerPosition.TopCenter;

    public void Show() => Visible = true;

    public void Hide() => Visible = false;
}
