namespace Tintfall;

// The kinds of city object. They differ only in their default price and in which lists the scene root keeps.

public sealed class Building : BaseObject;

public sealed class Boat : BaseObject;

public sealed class Plane : BaseObject;

public sealed class Human : BaseObject;

public sealed class Vehicle : BaseObject;

public sealed class Train : BaseObject;

public sealed class Prop : BaseObject
{
    public const int PropPrice = 100;
    protected override int KindPrice => PropPrice;
}

public sealed class Tree : BaseObject
{
    protected override int KindPrice => Prop.PropPrice;
}
