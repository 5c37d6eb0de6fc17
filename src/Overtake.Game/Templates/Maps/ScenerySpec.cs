/*
 * Carries the seed, densities and lamp settings that SceneryBuilder reads.
 */
namespace Overtake.Game.Templates.Maps;

public sealed record ScenerySpec(int Seed, float BuildingsPerKm, float TreesPerKm, float HillsPerKm, float LampSpacing, int LightEvery);
