using System.Numerics;
using ThirtyOne.Engine;

namespace ThirtyOne.SceneSetup;

/// Where everything on the table stands, in the table panel's units (origin at the centre, y up).
/// Every place keeps clear of the others and of the felt's edge for one to five opponents.
public static class TableLayout
{
    public static readonly Vector2 FeltSize = new(1880, 1050);
    public static readonly Color FeltColor = new(32, 116, 74);
    public const float FeltMargin = 10;

    public static readonly Vector2 MenuButton = new(-880, 470);
    public static readonly Vector2 RulesButton = new(880, 470);

    // Opponents along the top edge: a plate per seat with its name, its three cards and its status.
    public const float SeatY = 392;
    public const float SeatWidth = 290;
    public static readonly Vector2 SeatPlateSize = new(310, 210);
    public const float SeatPlateY = 400;
    public const float SeatNameY = 81;
    public const float SeatStatusY = -89;

    public static readonly Vector2 Messages = new(0, 215);
    public static readonly Vector2 MessagesSize = new(1000, 150);

    public const float FlopY = 0;
    public const float HandY = -375;
    public const float PileX = 430;
    public static readonly Vector2 HandMarkerSize = new(604, 278);
    public static readonly Vector2 ShowdownLabel = new(0, -172);
    public static readonly Vector2 ShowdownLabelSize = new(560, 40);

    public static readonly Vector2 Log = new(-710, 20);
    public static readonly Vector2 LogSize = new(400, 500);
    public static readonly Vector2 LogToggle = new(-800, 246);
    public static readonly Vector2 LogToggleSize = new(200, 40);

    public static readonly Vector2 Purse = new(-710, -410);
    public static readonly Vector2 PurseSize = new(380, 130);

    public static readonly Vector2 Pot = new(710, 160);
    public static readonly Vector2 PotSize = new(220, 170);
    public static readonly Vector2 Result = new(710, -60);
    public static readonly Vector2 ResultSize = new(400, 250);
    public static readonly Vector2 Score = new(-710, -290);
    public static readonly Vector2 ScoreSize = new(380, 36);
    public static readonly Vector2 PassButton = new(720, -300);

    /// Room between neighbouring seats: wide with few opponents, narrow with five.
    public static float SeatSpacing(int seats) => seats switch
    {
        <= 3 => 110,
        4 => 64,
        _ => 42,
    };

    /// The centre x of seat i of n, as the seats' row lays them out.
    public static float SeatX(int i, int n) => (i - (n - 1) / 2f) * (SeatWidth + SeatSpacing(n));
}
