namespace TileArena.Game.Progression;

/// <summary>Skin button 12: records skin 12 under "IsButtonActive12" the first time its button is shown.</summary>
public sealed class Scin12 : ScinBase
{
    public int isButtonActive12;
    public Scin12? scin;

    public override int Number => 12;
    protected override int Flag { get => isButtonActive12; set => isButtonActive12 = value; }

    protected override void Start() => scin = this;
}
