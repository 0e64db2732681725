namespace Tenby.Engine;

/// <summary>
/// Where the draw list last put an object's graphics and those of everything under it: a stretch that starts
/// <see cref="Offset"/> items after its parent's (after the list's start, for a canvas) and holds
/// <see cref="Count"/> items, laid down in list <see cref="PlacedIn"/>. Its children's places are kept from list
/// <see cref="WalkedIn"/>, where it was last walked; in lists between, the stretch was copied whole, so they still
/// hold.
/// </summary>
internal struct DrawPlace
{
    public int Offset;
    public int Count;
    public long PlacedIn;
    public long WalkedIn;
    public Transform? Parent;
    // what the ancestors gave it: their masks' clip and whether their groups let hit tests through
    public Rect? ClipIn;
    public bool BlocksIn;
    public bool HasClips;
}
