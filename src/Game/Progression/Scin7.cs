namespace TileArena.Game.Progression;

/// <summary>Skin button 7: records skin 7 under "IsButtonActive7" the first time its button is shown.</summary>
public sealed class Scin7 : ScinBase
{
    public int isButtonActive7;
    public Scin7? scin;

    public override int Number => 7;
    protected override int Flag { get => isButtonActive7; set => isButtonActive7 = value; }

    protected override void Start() => scin = this;
}
