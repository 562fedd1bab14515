namespace Brindle.Platform.Physics;

/// <summary>A component on a collider's object (or its body's object) that hears when a solid contact begins.</summary>
public interface IContactEnterHandler
{
    void OnContactEnter(in ContactReport contact);
}

/// <summary>Hears when another collider enters a trigger area, on both sides of the pair.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Hears, every physics step after the first, that another collider is still inside a trigger area.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}

/// <summary>Hears that a joint on its object broke; the joint is already gone when this is called.</summary>
public interface IJointBreakHandler
{
    void OnJointBreak(Joint joint);
}
