namespace TileArena.Game.Progression;

/// <summary>Skin button 13: records skin 13 under "IsButtonActive13" the first time its button is shown.</summary>
public sealed class Scin13 : ScinBase
{
    public int isButtonActive13;
    public Scin13? scin;

    public override int Number => 13;
    protected override int Flag { get => isButtonActive13; set => isButtonActive13 = value; }

    protected override void Start() => scin = this;
}
