/*
 * The interface probe yields ViaLocalAreaNetwork for any routable address it finds.
 */
namespace Fendrel.Engine;

public enum NetworkReachability
{
    NotReachable,
    ViaLocalAreaNetwork,
}
