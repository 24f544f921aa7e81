/*
 * Hands out one lazily made instance per type, since each closed generic base has its own static
 * slot. Reading Instance on an empty slot calls SingletonCreator, which builds or finds the
 * object, and the slot is filled only when that call returns. Plain classes do this under a lock;
 * components take none.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Tovalo.Engine;

namespace Tovalo.Game.Sdk;

public interface ISingleton
{
    /// <summary>
    /// Runs after construction but before the instance is stored, so a plain singleton that reads
    /// its own Instance here re-enters the lock, finds null and recurses.
    /// </summary>
    void OnSingletonInit();
}

/// <summary>One instance of a plain class, made on first access through its non-public parameterless constructor.</summary>
public abstract class Singleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T> : ISingleton where T : Singleton<T>
{
    protected static T? mInstance;
    static readonly object mLock = new();

    public virtual void OnSingletonInit() { }

    public static T Instance
    {
        get
        {
            lock (mLock)
            {
                // If the constructor or OnSingletonInit throws, the slot stays null and the next
                // access tries again.
                mInstance ??= SingletonCreator.CreateSingleton<T>();
                return mInstance;
            }
        }
    }

    public void Dispose()
    {
        // Only empties the slot: holders of the old object keep it, while the next access builds
        // another.
        lock (mLock) mInstance = null;
    }
}

/// <summary>One component of its type: the one in the scene, or else one on its own object that survives scene loads.</summary>
public abstract class SingletonMono<T> : Component, ISingleton where T : SingletonMono<T>, new()
{
    protected internal static T? mInstance;

    public virtual void OnSingletonInit() { }

    // any copy going away clears the slot; the next access looks again
    protected override void OnDestroy() => mInstance = null;

    /// <summary>Main thread only.</summary>
    public static T Instance
    {
        get
        {
            if (mInstance == null || mInstance.IsDestroyed) mInstance = SingletonCreator.CreateSingletonMono<T>();
            return mInstance;
        }
    }
}

public static class SingletonCreator
{
    public static T CreateSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicConstructors)] T>() where T : class, ISingleton
    {
        // Public constructors are not searched, so a class with just the implicit default one
        // throws here.
        var ctor = Array.Find(typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic), c => c.GetParameters().Length == 0)
            ?? throw new InvalidOperationException("Non-public ctor() not found! in " + typeof(T).FullName);
        T retInstance;
        try { retInstance = (T)ctor.Invoke(null); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            // Rethrows the constructor's own exception with its stack trace instead of the
            // reflection wrapper.
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
        retInstance.OnSingletonInit();
        return retInstance;
    }

    public static T CreateSingletonMono<T>() where T : Component, ISingleton, new()
    {
        var found = EngineObject.FindObjectOfType<T>();
        // A component already in the scene is returned without OnSingletonInit and without
        // DontDestroyOnLoad.
        if (found != null) return found;
        var go = new GameObject("[Singleton]" + typeof(T).Name);
        EngineObject.DontDestroyOnLoad(go);
        var instance = go.AddComponent<T>();
        instance.OnSingletonInit();
        return instance;
    }
}
