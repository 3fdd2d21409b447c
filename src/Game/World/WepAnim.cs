namespace Corvath.World;

/// <summary>
/// An animated weapon that stands in for a fighter's plain weapon sprite: it sits beside the sprite, copies its
/// place and drawing order after every frame, and shows exactly when the fighter code has the sprite shown,
/// while the plain sprite itself never draws.
/// </summary>
public sealed class WepAnim : Component, IStart, ILateFrame
{
    public const string TemplatePrefix = "wepanim";

    public SpriteRenderer? original;
    public SortingGroup? sortGroup;

    public void Start()
    {
        var weaponSprite = Object.Parent;
        original = weaponSprite?.GetComponent<SpriteRenderer>();
        if (weaponSprite != null)
        {
            Object.SetParent(weaponSprite.Parent, keepWorldPosition: true);
            weaponSprite.SetActive(false);
        }
        sortGroup = Object.GetComponent<SortingGroup>() ?? Object.AddComponent<SortingGroup>();
    }

    public void LateFrame()
    {
        var o = original;
        if (o == null || o.IsDestroyed || o.Object.IsDestroyed) return;
        var from = o.Transform;
        Transform.LocalScale = from.LocalScale;
        Transform.LocalPosition = from.LocalPosition;
        Transform.LocalRotation = from.LocalRotation;
        if (sortGroup != null) sortGroup.sortingOrder = o.SortingOrder;
        bool shown = o.Enabled;
        if (o.Object.ActiveSelf == shown) o.Object.SetActive(!shown);
        var children = Object.Children;
        if (children.Count > 0 && children[0].ActiveSelf != shown)
            for (int i = 0; i < children.Count; i++) children[i].SetActive(shown);
    }

    /// <summary>
    /// Puts an item on a weapon sprite: an earlier animated weapon beside it goes, then the animated template of
    /// the item's picture is made on it when one exists, else the sprite shows the item's picture.
    /// </summary>
    public static void Load(Transform weaponSprite, string itemID)
    {
        if (weaponSprite == null || weaponSprite.Object.IsDestroyed) return;
        var beside = weaponSprite.Parent?.Object;
        if (beside != null)
        {
            var children = beside.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].GetComponent<WepAnim>() == null) continue;
                weaponSprite.Object.SetActive(true);
                children[i].Destroy();
            }
        }
        string path = Item.getPath(itemID);
        string template = TemplatePrefix + path;
        if (Templates.Has(template))
        {
            Templates.Spawn(template, weaponSprite.Position, weaponSprite.Rotation, weaponSprite.Object, weaponSprite.Object.Scene);
            return;
        }
        var sr = weaponSprite.Object.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Sprite = Common.loadSlicedSprite(path, Global.CharSpriteGroup);
    }
}
