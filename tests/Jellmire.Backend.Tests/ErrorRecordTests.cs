/*
 * Builds error records by hand, without a service or client, and checks their number, detail text
 * and full report. The strings are compared whole, so a changed separator, order or code number
 * fails here.
 */
namespace Jellmire.Backend.Tests;

public sealed class ErrorRecordTests
{
    [Fact]
    public void The_code_prints_by_name_and_AccountNotFound_is_1001()
    {
        Assert.Equal(1001, (int)BackendErrorCode.AccountNotFound);
        var e = new BackendError(BackendErrorCode.AccountNotFound, "No player has this friend code.");
        Assert.Equal("Error Code: AccountNotFound", "Error Code: " + e.Error);
    }

    [Fact]
    public void Details_print_as_one_readable_line_and_as_nothing_when_absent()
    {
        var details = new ErrorDetailMap { ["Email"] = ["not valid", "already in use"] };
        // Add takes a single message, while the indexer takes a list. Fields print in the order
        // added, parted by semicolons, with commas between the messages of one field.
        details.Add("Password", "too short");
        var e = new BackendError(BackendErrorCode.InvalidEmailAddress, "That is not a valid e-mail address.", details, "RegisterPlayFabUser");

        Assert.Equal("Email: not valid, already in use; Password: too short", e.DetailsText);
        Assert.Equal("Error Details: Email: not valid, already in use; Password: too short", "Error Details: " + e.ErrorDetails);

        var bare = new BackendError(BackendErrorCode.ServiceUnavailable, "Down");
        Assert.Null(bare.ErrorDetails);
        Assert.Equal("", bare.DetailsText);
        // Joining null to a string adds nothing, so absent details leave just the label.
        Assert.Equal("Error Details: ", "Error Details: " + bare.ErrorDetails);
    }

    [Fact]
    public void The_report_names_the_operation_the_code_and_the_message()
    {
        var e = new BackendError(BackendErrorCode.InsufficientFunds, "Not enough GX.", new ErrorDetailMap { ["Balance"] = ["10"] }, "SubtractUserVirtualCurrency");
        Assert.Equal("SubtractUserVirtualCurrency failed with InsufficientFunds (1014): Not enough GX. [Balance: 10]", e.GenerateErrorReport());
        // Without operation and details the report also drops "failed with" and the brackets.
        Assert.Equal("AccountNotFound (1001): gone", new BackendError(BackendErrorCode.AccountNotFound, "gone").GenerateErrorReport());
    }
}
