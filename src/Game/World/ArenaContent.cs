namespace Corvath.World;

/// <summary>
/// The stage-file kinds of the arena: "chariot" (the chariot actor: a child "pig" of kind "chariotPig", the
/// drawn animal with the clips "walk1", "walk2", "walk4" and "walk5", a child "hitBox" of kind "hitVolume", two riders among its children; prop
/// `wreck`, the template of its wreck), "chariotWreck" (the wreck: its pieces are flung as it replaces the
/// chariot and it goes after `seconds`) and "wreckPiece" (a piece of it that falls and tumbles).
/// </summary>
[RegistersContent]
internal static class ArenaContent
{
    public const string ChariotKind = "chariot", PigKind = "chariotPig", WreckKind = "chariotWreck", PieceKind = "wreckPiece";
    public const string DefaultWreck = "chariotDie";
    public const float WreckSeconds = 4f;

    internal static void Register()
    {
        StageData.RegisterKind(PigKind, (o, _) =>
        {
            var anim = o.GetComponent<Animator>() ?? o.AddComponent<Animator>();
            foreach (var clip in Chariot.PigClips) anim.AddClip(new AnimationClip(clip, new[] { new AnimFrame(null, 0.5f) }, loop: true));
        });
        StageData.RegisterKind(ChariotKind, (o, _) =>
        {
            var c = o.AddComponent<Chariot>();
            c.objDie = o.GetComponent<StageProps>()?.Get("wreck") ?? DefaultWreck;
        });
        StageData.RegisterKind(WreckKind, (o, _) =>
        {
            o.AddComponent<ChariotDie>();
            o.AddComponent<SelfDestructor>().lifeSpan = o.GetComponent<StageProps>()?.GetFloat("seconds", WreckSeconds) ?? WreckSeconds;
        });
        StageData.RegisterKind(PieceKind, (o, _) =>
        {
            o.Layer = PropTemplates.FlyingLayer;
            o.AddComponent<Rigidbody>();
        });
    }
}
