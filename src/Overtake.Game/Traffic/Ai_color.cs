using Overtake.Platform.Core;
using Overtake.Platform.Rendering;
using Random = Overtake.Platform.Randomness.Random;

namespace Overtake.Game.Traffic;

/// <summary>Paints a traffic car's body a new random colour each time it is enabled (not seeded per car).</summary>
public sealed class Ai_color : Behaviour
{
    public MeshRenderer? meshCar;
    public byte idMaterial;

    protected override void OnEnable()
    {
        Material? material = meshCar?.Material;
        if (material == null)
        {
            return;
        }

        int red = Random.Range(0, 100);
        int green = Random.Range(0, 100);
        int blue = Random.Range(0, 100);
        material.Color = new Color(red / 100f, green / 100f, blue / 100f, 1f);
    }
}
