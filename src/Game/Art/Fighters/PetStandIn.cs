namespace Corvath.Art;

/// <summary>
/// Voriruda's companions until the pets themselves are in the game: a small wisp at her shoulder, greyer
/// for the plain one and brighter and larger for the ones her talent brings. Registered only under names
/// no real pet has taken.
/// </summary>
[RegistersContent(Order = 1000)]
static class PetStandIn
{
    static readonly (string name, ColorF colour, int size)[] pets =
    {
        ("petVoriruda0", new ColorF(0.6f, 0.7f, 0.85f), 10),
        ("petVoriruda1", new ColorF(0.45f, 0.95f, 1f), 13),
        ("petVoriruda2", new ColorF(1f, 0.85f, 0.35f), 16),
    };

    static void Register()
    {
        foreach (var (name, colour, size) in pets)
        {
            if (Templates.Has(name)) continue;
            Templates.Register(name, scene =>
            {
                var root = scene.CreateObject(name);
                root.AddComponent<Pet>();
                var body = scene.CreateObject("body", root);
                body.Transform.LocalPosition = new Vector3(-0.55f, 1.7f, 0);
                var sr = body.AddComponent<SpriteRenderer>();
                sr.Sprite = WeaponShapes.Get(WeaponShape.Ball, colour, size);
                sr.SortingOrder = 5;
                return root;
            });
        }
    }
}
