/*
 * Selects whether an Image uses its fill settings; Simple is Image's default.
 */
namespace Overtake.Platform.UI;

public enum ImageType
{
    Simple,
    Filled,
}
