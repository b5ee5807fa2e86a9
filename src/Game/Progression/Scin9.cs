namespace TileArena.Game.Progression;

/// <summary>Skin button 9: records skin 9 under "IsButtonActive9" the first time its button is shown.</summary>
public sealed class Scin9 : ScinBase
{
    public int isButtonActive9;
    public Scin9? scin;

    public override int Number => 9;
    protected override int Flag { get => isButtonActive9; set => isButtonActive9 = value; }

    protected override void Start() => scin = this;
}
