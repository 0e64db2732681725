using Tenby.Engine;
using Tenby.Game.Base;

namespace Tenby.Game.Content;

/// <summary>Builds the scene's later parts one a frame, starting with the frame after the first, so the title shows first.</summary>
public sealed class LaterPartsBuilder : Behaviour
{
    private bool _firstFrameDone;

    protected override void Update()
    {
        if (!_firstFrameDone)
        {
            _firstFrameDone = true;
            return;
        }
        if (!World.State<LaterParts>().BuildNext()) Enabled = false;
    }
}
