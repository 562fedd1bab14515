using Brindle.Platform.Core;
using Microsoft.Xna.Framework;

namespace Brindle.Flight;

/// <summary>A marker in the world at the record distance; hidden while there is no record.</summary>
public sealed class RecordFlag : Component
{
    public bool leaderBoardRecord;

    protected override void Start()
    {
        if (GameManager.recordDistance > 0f)
        {
            Object.SetActive(true);
            if (!leaderBoardRecord)
            {
                Transform.Position = new Vector3(GameManager.recordDistance, 0f, 0f);
            }
        }
        else
        {
            Object.SetActive(false);
        }
    }
}
