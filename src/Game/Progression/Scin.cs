namespace TileArena.Game.Progression;

/// <summary>Skin button 0: records skin 0 under "IsButtonActive" the first time its button is shown.</summary>
public sealed class Scin : ScinBase
{
    public int isButtonActive;
    public Scin? scin;

    public override int Number => 0;
    protected override int Flag { get => isButtonActive; set => isButtonActive = value; }

    protected override void Start() => scin = this;
}
