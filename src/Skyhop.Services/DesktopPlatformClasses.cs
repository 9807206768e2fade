namespace Skyhop.Services;

/// <summary>
/// The platform side on the desktop. Its one class is the game's helper,
/// <see cref="HelperClassName"/>: joining the community chat group and the overlay check
/// answer false (the desktop has neither), and the permission request does nothing. Any other
/// class, method, argument list or result type is refused with a
/// <see cref="PlatformCallException"/>, as the platform itself would refuse it.
/// </summary>
public sealed class DesktopPlatformClasses : IPlatformClasses
{
    public const string HelperClassName = "KivoExternAndroid";

    public IPlatformClass Open(string className) =>
        className == HelperClassName
            ? new Helper()
            : throw new PlatformCallException($"there is no platform class '{className}'");

    private sealed class Helper : IPlatformClass
    {
        public T CallStatic<T>(string method, params object[] args)
        {
            Check(method, args, typeof(T));
            return (T)(object)false;
        }

        public void CallStatic(string method, params object[] args) => Check(method, args, typeof(void));

        private static void Check(string method, object[] args, Type result)
        {
            var (parameters, returns) = method switch
            {
                "oneKeyGroupAndroid" => (new[] { typeof(string) }, typeof(bool)),
                "CanDrawOverlays" => (Type.EmptyTypes, typeof(bool)),
                "requestAlertWindowPermission" => (Type.EmptyTypes, typeof(void)),
                _ => throw new PlatformCallException($"{HelperClassName} has no static method '{method}'"),
            };

            if (args.Length != parameters.Length || args.Where((a, i) => a is null || a.GetType() != parameters[i]).Any())
            {
                throw new PlatformCallException($"{HelperClassName}.{method} takes ({string.Join(", ", parameters.Select(p => p.Name))}), not ({string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"))})");
            }

            if (result != returns)
            {
                throw new PlatformCallException($"{HelperClassName}.{method} returns {returns.Name}, not {result.Name}");
            }
        }
    }
}
