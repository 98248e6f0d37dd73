using System.Collections.Concurrent;
using System.Reflection;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>
/// What reading a value needs to know about a member or a type, found by reflection once per load
/// instead of once per value: a level file sets the same few fields thousands of times. Belongs to
/// one <see cref="ContentModel"/>, so what it found never outlives the registries it was found
/// with (the asset kinds may differ from one load to the next); the model is shared by the games
/// that populate scenes from it, possibly at once, so every answer is safe to ask for from any thread.
/// </summary>
internal sealed class MemberFacts(AssetResolvers assets)
{
    // NullabilityInfoContext keeps caches of its own that are not safe for concurrent use.
    private readonly NullabilityInfoContext context = new();
    private readonly Lock contextLock = new();
    private readonly ConcurrentDictionary<(Type Owner, ContentMember Member), NullabilityInfo?> nullability = new();
    private readonly ConcurrentDictionary<Type, bool> records = new();
    private readonly ConcurrentDictionary<Type, IReadOnlyList<AssetResolvers.Kind>> kinds = new();

    /// <summary>The nullable annotations of <paramref name="member"/> as declared on
    /// <paramref name="owner"/>; null when the member cannot be found unambiguously by name.</summary>
    public NullabilityInfo? Nullability(Type owner, ContentMember member) =>
        nullability.TryGetValue((owner, member), out var info) ? info : nullability.GetOrAdd((owner, member), FindNullability(owner, member));

    /// <summary>Whether values of <paramref name="type"/> are content records (objects of members).</summary>
    public bool IsRecord(Type type) =>
        records.TryGetValue(type, out var isRecord) ? isRecord : records.GetOrAdd(type, type.GetCustomAttribute<ContentRecordAttribute>() is not null);

    /// <summary>The asset kinds whose assets a member of <paramref name="memberType"/> can hold.</summary>
    public IReadOnlyList<AssetResolvers.Kind> AssetKinds(Type memberType) =>
        kinds.TryGetValue(memberType, out var found) ? found : kinds.GetOrAdd(memberType, assets.KindsFor(memberType));

    private NullabilityInfo? FindNullability(Type owner, ContentMember member)
    {
        lock (contextLock)
        {
            try
            {
                var field = owner.GetField(member.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is not null && field.FieldType == member.Type)
                    return context.Create(field);
                var property = owner.GetProperty(member.Name, BindingFlags.Public | BindingFlags.Instance);
                if (property is not null && property.PropertyType == member.Type)
                    return context.Create(property);
            }
            catch (AmbiguousMatchException)
            {
                // A member hidden by another of the same name: treat it as not nullable.
            }
            return null;
        }
    }
}
