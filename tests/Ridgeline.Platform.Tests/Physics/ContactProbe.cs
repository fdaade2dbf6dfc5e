/*
 * Records the contact callbacks that scene objects receive, in arrival order, into static lists
 * shared by all probes, so a test has to call Reset before it can count entries from a clean
 * start.
 */
using Ridgeline.Platform.Core;
using Ridgeline.Platform.Physics;

namespace Ridgeline.Platform.Tests.Physics;

/// <summary>Writes every contact step it receives into a shared journal as "Receiver:step:Other".</summary>
public sealed class ContactProbe : Behaviour
{
    public static readonly List<string> Journal = new();
    public static readonly List<Contact> Contacts = new();

    public static void Reset()
    {
        Journal.Clear();
        Contacts.Clear();
    }

    void Note(string step, Collider other) => Journal.Add($"{Object.Name}:{step}:{other.Object.Name}");

    protected override void OnTriggerEnter(Collider other) => Note("enter", other);
    protected override void OnTriggerStay(Collider other) => Note("stay", other);
    protected override void OnTriggerExit(Collider other) => Note("exit", other);

    /// <summary>
    /// Also keeps the whole contact, because the journal text drops the normal, point and velocity.
    /// </summary>
    protected override void OnCollisionEnter(Contact contact)
    {
        Note("hit", contact.Other);
        Contacts.Add(contact);
    }

    public static int Count(string entry) => Journal.Count(e => e == entry);
}
