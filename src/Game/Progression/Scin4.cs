namespace TileArena.Game.Progression;

/// <summary>Skin button 4: records skin 4 under "IsButtonActive4" the first time its button is shown.</summary>
public sealed class Scin4 : ScinBase
{
    public int isButtonActive4;
    public Scin4? scin;

    public override int Number => 4;
    protected override int Flag { get => isButtonActive4; set => isButtonActive4 = value; }

    protected override void Start() => scin = this;
}
